#version 330
out vec4 finalColor;
// Only alpha is written: zero marks the ground in shadow.
void main() { finalColor = vec4(0.0); }

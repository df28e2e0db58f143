namespace Tallyvale.UI;

/// <summary>Every component the game ships with, and its licence, as the credits screen and the notices file name them.</summary>
public static class Credits
{
    /// <summary>(component, what it is, licence).</summary>
    public static readonly (string Name, string Role, string Licence)[] Components =
    [
        ("Baloo 2", "Ek Type", "SIL Open Font License 1.1"),
        ("Luckiest Guy", "Astigmatic", "Apache License 2.0"),
        ("raylib", "Ramon Santamaria and contributors", "zlib License"),
        ("GLFW", "Marcus Geelnard, Camilla Löwy", "zlib License"),
        ("miniaudio", "David Reid", "MIT No Attribution"),
        ("stb", "Sean Barrett", "MIT License"),
        ("Raylib-cs", "Chris Dill and contributors", "zlib License"),
        (".NET", ".NET Foundation and contributors", "MIT License"),
    ];
}

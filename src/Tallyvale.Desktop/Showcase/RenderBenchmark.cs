namespace Tallyvale.Desktop.Showcase; public static class RenderBenchmark { public static int Run(int w, int h, int frames) => 0; }

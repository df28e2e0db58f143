using Tallyvale.Desktop.Graphics;

namespace Tallyvale.Desktop.Tests.Rendering;

public sealed class ShaderSourceTests
{
    [Theory]
    [InlineData("scene.vs")]
    [InlineData("scene.fs")]
    public void Defines_go_right_after_the_version_line(string file)
    {
        string plain = ShaderSource.Get(file);
        string variant = ShaderSource.Get(file, "#define LIT 1\n#define TEXTURED 0\n");
        var lines = variant.Split('\n');
        // GLSL wants the version first; a define before it fails to compile, one after the first use does nothing.
        Assert.StartsWith("#version", lines[0]);
        Assert.Equal(new[] { "#define LIT 1", "#define TEXTURED 0" }, lines[1..3]);
        Assert.Equal(plain, variant.Replace("#define LIT 1\n#define TEXTURED 0\n", ""));
    }

    [Fact]
    public void No_defines_leave_the_source_as_it_is()
    {
        Assert.Equal(ShaderSource.Get("scene.fs"), ShaderSource.Get("scene.fs", ""));
    }
}

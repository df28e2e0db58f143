/*
 * Starts a server over a temporary game resources folder and checks what its stylesheet says about
 * fonts, with the font files present and absent. Both tests read the CSS through StylesheetAsync,
 * which follows the link on the home page as a browser would. xUnit builds a new instance per
 * test, so the folder and the HTTP client are not shared between them.
 */
using System.Net;

namespace Tallyvale.Web.Tests;

/// <summary>The game's fonts are served and named in the stylesheet only when its resources folder holds them.</summary>
public sealed class FontTests : IDisposable
{
    private readonly string resources = Path.Combine(Path.GetTempPath(), "tallyvale-fonts-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        // The test without fonts never creates this folder; the resulting
        // DirectoryNotFoundException is an IOException, so it is swallowed here too.
        try { Directory.Delete(resources, recursive: true); }
        catch (IOException) { }
    }

    private async Task<string> StylesheetAsync(WebServer server)
    {
        var html = await http.GetStringAsync(server.Url + "/");
        // The version in the link is matched as hex digits. Without a match the group is empty,
        // the root page is fetched again, and the callers' checks for CSS text fail.
        var href = System.Text.RegularExpressions.Regex.Match(html, "href=\"(/web/site\\.css\\?v=[0-9a-f]+)\"").Groups[1].Value;
        return await http.GetStringAsync(server.Url + href);
    }

    [Fact]
    public async Task Fonts_in_the_resources_folder_are_served_and_come_first_in_the_stylesheet()
    {
        byte[] body = [0, 1, 0, 0, 42, 42];
        // The two fonts lie in different subfolders, so the test covers both places. The files are
        // written before the server starts.
        Directory.CreateDirectory(Path.Combine(resources, "Fonts"));
        Directory.CreateDirectory(Path.Combine(resources, "Tallyvale", "Fonts"));
        await File.WriteAllBytesAsync(Path.Combine(resources, "Fonts", "Baloo2-SemiBold.ttf"), body);
        await File.WriteAllBytesAsync(Path.Combine(resources, "Tallyvale", "Fonts", "LuckiestGuy-Regular.ttf"), body);
        await using var server = await WebServer.StartAsync(new Dictionary<string, string?> { ["Tallyvale:Web:GameResources"] = resources });

        var css = await StylesheetAsync(server);
        Assert.StartsWith("@font-face", css);
        var faces = css.Split('\n').Where(l => l.StartsWith("@font-face")).ToList();
        Assert.Equal(2, faces.Count);
        Assert.Contains("font-family: \"Baloo 2\"; font-weight: 600;", faces[0]);
        Assert.Contains("font-family: \"Luckiest Guy\"", faces[1]);
        var url = System.Text.RegularExpressions.Regex.Match(faces[1], "url\\(\"([^\"]+)\"\\)").Groups[1].Value;
        Assert.StartsWith("/web/fonts/LuckiestGuy-Regular.ttf?v=", url);
        using var font = await http.GetAsync(server.Url + url);
        Assert.Equal("font/ttf", font.Content.Headers.ContentType?.MediaType);
        Assert.Equal(body, await font.Content.ReadAsByteArrayAsync());
        // This font was not written to the folder, so its address must answer 404.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.Url + "/web/fonts/Baloo2-ExtraBold.ttf")).StatusCode);
    }

    [Fact]
    public async Task Without_the_fonts_the_stylesheet_names_them_and_falls_back_to_system_faces()
    {
        // Nothing has created the folder at this point, so the server also has to start with a
        // resources path that does not exist.
        await using var server = await WebServer.StartAsync(new Dictionary<string, string?> { ["Tallyvale:Web:GameResources"] = resources });
        var css = await StylesheetAsync(server);
        Assert.DoesNotContain("@font-face", css);
        Assert.Contains("--display: \"Luckiest Guy\", \"Baloo 2\",", css);
        Assert.Contains("--body: \"Baloo 2\",", css);
    }
}

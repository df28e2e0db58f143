using System.Text;
using Microsoft.Extensions.Options;

namespace Tallyvale.Server.Web;

/// <summary>
/// What the pages load besides themselves: the stylesheet, the copy script, the icon, and the game's fonts when its
/// resources folder holds them (the stylesheet then starts with their @font-face rules; otherwise it falls back to
/// system faces and no font is requested).
/// </summary>
public sealed class WebAssets
{
    private sealed record GameFont(string Family, int Weight, string Name);

    // Where the game keeps its optional fonts, relative to its resources folder.
    private static readonly GameFont[] GameFonts =
    [
        new("Baloo 2", 600, "Baloo2-SemiBold"),
        new("Baloo 2", 800, "Baloo2-ExtraBold"),
        new("Luckiest Guy", 400, "LuckiestGuy-Regular"),
    ];

    private static readonly string[] FontFolders = ["Fonts", "Tallyvale/Fonts"];

    private static readonly (string Extension, string Type, string Format)[] FontFiles =
    [
        (".woff2", "font/woff2", "woff2"), (".ttf", "font/ttf", "truetype"), (".otf", "font/otf", "opentype"),
    ];

    public WebAssets(IOptions<WebOptions> options, IHostEnvironment environment)
    {
        var folder = options.Value.GameResources;
        var root = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(Path.Combine(environment.ContentRootPath, folder));
        var faces = new StringBuilder();
        var fonts = new List<WebAsset>();
        foreach (var font in GameFonts)
        {
            if (root is null || Find(root, font.Name) is not { } found)
                continue;
            var asset = new WebAsset("fonts/" + Path.GetFileName(found.Path), found.Type, File.ReadAllBytes(found.Path));
            fonts.Add(asset);
            faces.Append("@font-face { font-family: \"").Append(font.Family).Append("\"; font-weight: ").Append(font.Weight)
                .Append("; font-display: swap; src: url(\"").Append(asset.Url).Append("\") format(\"").Append(found.Format).Append("\"); }\n");
        }
        var css = WebAsset.Embedded("site.css", "text/css; charset=utf-8");
        Stylesheet = faces.Length == 0 ? css : new WebAsset("site.css", css.ContentType, [.. Encoding.UTF8.GetBytes(faces.ToString()), .. css.Bytes]);
        Fonts = fonts;
        All = [Stylesheet, CopyScript, Icon, .. fonts];
    }

    public WebAsset Stylesheet { get; }
    public WebAsset CopyScript { get; } = WebAsset.Embedded("copy.js", "text/javascript; charset=utf-8");
    public WebAsset Icon { get; } = WebAsset.Embedded("icon.svg", "image/svg+xml");
    public IReadOnlyList<WebAsset> Fonts { get; }
    public IReadOnlyList<WebAsset> All { get; }

    private static (string Path, string Type, string Format)? Find(string root, string name)
    {
        foreach (var sub in FontFolders)
            foreach (var (extension, type, format) in FontFiles)
            {
                var path = Path.Combine(root, sub, name + extension);
                if (File.Exists(path))
                    return (path, type, format);
            }
        return null;
    }
}

using System.Security.Cryptography;

namespace Tallyvale.Server.Web;

/// <summary>A stylesheet or script shipped inside the server, addressed with a hash of its bytes so a change is never served stale.</summary>
public sealed class WebAsset
{
    private WebAsset(string name, string contentType, byte[] bytes)
    {
        Bytes = bytes;
        ContentType = contentType;
        Path = "/web/" + name;
        Version = Convert.ToHexStringLower(SHA256.HashData(bytes))[..12];
    }

    public byte[] Bytes { get; }
    public string ContentType { get; }
    public string Path { get; }
    public string Version { get; }

    /// <summary>The address pages link to.</summary>
    public string Url => Path + "?v=" + Version;

    public static WebAsset Stylesheet { get; } = Load("site.css", "text/css; charset=utf-8");
    public static WebAsset CopyScript { get; } = Load("copy.js", "text/javascript; charset=utf-8");
    public static WebAsset Icon { get; } = Load("icon.svg", "image/svg+xml");

    public static IReadOnlyList<WebAsset> All { get; } = [Stylesheet, CopyScript, Icon];

    private static WebAsset Load(string name, string contentType)
    {
        using var stream = typeof(WebAsset).Assembly.GetManifestResourceStream("Tallyvale.Server.Web.Assets." + name)
            ?? throw new InvalidOperationException("missing embedded asset " + name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return new WebAsset(name, contentType, copy.ToArray());
    }
}

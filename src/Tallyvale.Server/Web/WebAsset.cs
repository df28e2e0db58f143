using System.Security.Cryptography;

namespace Tallyvale.Server.Web;

/// <summary>A stylesheet, script, icon or font under "/web/", addressed with a hash of its bytes so a change is never served stale.</summary>
public sealed class WebAsset
{
    public WebAsset(string name, string contentType, byte[] bytes)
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

    /// <summary>A file shipped inside the server, under Web/Assets.</summary>
    public static WebAsset Embedded(string name, string contentType)
    {
        using var stream = typeof(WebAsset).Assembly.GetManifestResourceStream("Tallyvale.Server.Web.Assets." + name)
            ?? throw new InvalidOperationException("missing embedded asset " + name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return new WebAsset(name, contentType, copy.ToArray());
    }
}

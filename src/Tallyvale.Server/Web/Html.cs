using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Tallyvale.Server.Web;

/// <summary>Builds a page's markup; every outside text goes through <see cref="Text"/>, so no name can become markup.</summary>
public sealed class Html
{
    // Letters of every script stay readable; markup characters and quotes are always escaped.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    private readonly StringBuilder sb = new(8 * 1024);

    /// <summary>Markup written by this server, never outside text.</summary>
    public Html Raw(string markup)
    {
        sb.Append(markup);
        return this;
    }

    /// <summary>Text or an attribute value, escaped.</summary>
    public Html Text(string text)
    {
        Encoder.Encode(new StringWriter(sb), text);
        return this;
    }

    /// <summary>A path segment for a link, percent-encoded and then escaped.</summary>
    public Html PathSegment(string segment) => Text(Uri.EscapeDataString(segment));

    public byte[] ToUtf8() => Encoding.UTF8.GetBytes(sb.ToString());

    public override string ToString() => sb.ToString();
}

namespace Tallyvale.Engine.UI;

/// <summary>
/// Implemented by a drawing backend: rasterises a font into an atlas texture and registers each glyph's atlas
/// rectangle with <see cref="Font.SetAtlasGlyph"/>. Called once per font, before its first text is laid out.
/// </summary>
public interface IFontAtlasProvider
{
    void Prepare(Font font);
}

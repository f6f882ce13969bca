namespace Telvoran.Desktop.Backend;

/// <summary>Lets the UI lay text out with the metrics of the font the window really draws.</summary>
public sealed class FontMeasurer : ITextMeasurer
{
    readonly FontCache _fonts;

    public FontMeasurer(FontCache fonts) => _fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize, bool bold) => _fonts.MeasureWidth(line, fontSize, bold);

    // The same spacing as the headless stand-in, so a screen lays out alike in both hosts.
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

namespace Fathom.Engine.Drawing.Typography;

/// <summary>Keeps a text component's last layout until its content or settings change (a field, not shared by copies).</summary>
internal struct TextLayoutCache
{
    private string? _content;
    private TextLayoutSettings _settings;
    private ITextMeasurer? _measurer;
    private TextLayout? _layout;

    public TextLayout Get(string content, ITextMeasurer measurer, in TextLayoutSettings settings)
    {
        if (_layout != null && ReferenceEquals(measurer, _measurer) && settings == _settings && string.Equals(content, _content, StringComparison.Ordinal))
            return _layout;
        _layout = TextLayout.Build(content, measurer, settings);
        _content = content;
        _settings = settings;
        _measurer = measurer;
        return _layout;
    }
}

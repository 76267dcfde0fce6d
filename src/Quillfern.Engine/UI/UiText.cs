using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.UI;

/// <summary>A line (or lines, split at '\n') of text in the system's sans-serif font. Does not catch the pointer unless asked.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    private string _text = "";
    private byte[] _utf8 = [0];

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(value) + 1];
            System.Text.Encoding.UTF8.GetBytes(value, 0, value.Length, bytes, 0);
            _utf8 = bytes;
        }
    }

    /// <summary>The text as zero-terminated UTF-8, made once per change so drawing allocates nothing.</summary>
    internal byte[] Utf8 => _utf8;
    /// <summary>Height of a line in interface units.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Width of the outline in interface units; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public bool Bold { get; set; }
}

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
            // The buffer is kept while the text fits, so a counter that changes in play allocates nothing.
            var length = System.Text.Encoding.UTF8.GetByteCount(value);
            if (length + 1 > _utf8.Length) _utf8 = new byte[Math.Max(length + 1, Math.Max(16, _utf8.Length * 2))];
            System.Text.Encoding.UTF8.GetBytes(value, 0, value.Length, _utf8, 0);
            _utf8[length] = 0;
        }
    }

    /// <summary>
    /// Makes room now for a text as long as <paramref name="longest"/>, so a text that grows in play (typed
    /// letter by letter, say) never makes a new buffer then.
    /// </summary>
    public void Reserve(string longest)
    {
        var length = System.Text.Encoding.UTF8.GetByteCount(longest);
        if (length + 1 <= _utf8.Length) return;
        var bigger = new byte[length + 1];
        Array.Copy(_utf8, bigger, _utf8.Length);
        _utf8 = bigger;
    }

    /// <summary>The text as zero-terminated UTF-8 (the buffer may be longer), made once per change so drawing allocates nothing.</summary>
    internal byte[] Utf8 => _utf8;
    /// <summary>Height of a line in interface units.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Width of the outline in interface units; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public bool Bold { get; set; }
}

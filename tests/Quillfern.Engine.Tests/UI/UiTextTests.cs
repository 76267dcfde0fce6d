using System.Text;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Tests.UI;

public class UiTextTests
{
    // The drawn bytes are the text up to the first zero, whatever the buffer held before.
    [Theory]
    [InlineData("12345|7")]
    [InlineData("9|10|100|99")]
    [InlineData("a long caption that outgrows the first buffer|ok|")]
    [InlineData("BEST: 12|Café ☕|x")]
    public void Each_change_leaves_exactly_the_new_text_as_zero_terminated_utf8(string changes)
    {
        var text = new UiText();
        foreach (var t in changes.Split('|'))
        {
            text.Text = t;
            var bytes = text.Utf8;
            var end = Array.IndexOf(bytes, (byte)0);
            Assert.True(end >= 0, "no terminator");
            Assert.Equal(t, Encoding.UTF8.GetString(bytes, 0, end));
        }
    }
}

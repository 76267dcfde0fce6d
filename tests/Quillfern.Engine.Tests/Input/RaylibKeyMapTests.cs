/*
 * Checks the tables in RaylibInput that turn window key codes into the game's keys and back.
 * Samples from each group are compared in both directions, codes without a game key must give
 * Key.None, and the reported key list is checked as a whole.
 */
using Quillfern.Engine.Input;
using Raylib_cs;

namespace Quillfern.Engine.Tests.Input;

/// <summary>The window's key codes to the game's keys and back; no window is needed for the tables.</summary>
public sealed class RaylibKeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.LeftShift, Key.LeftShift)]
    [InlineData(KeyboardKey.LeftControl, Key.LeftControl)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Nine, Key.Digit9)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    public void A_key_the_game_uses_maps_both_ways(KeyboardKey raylib, Key key)
    {
        Assert.Equal(key, RaylibInput.KeyFor((int)raylib));
        Assert.Equal(raylib, RaylibInput.RaylibKeyFor(key));
    }

    /// <summary>
    /// Zero, a negative code and one far too large must give Key.None instead of an exception; the
    /// two named keys exist for the window but have no counterpart in the game.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData((int)KeyboardKey.Kp0)]
    [InlineData((int)KeyboardKey.RightSuper)]
    [InlineData(100_000)]
    public void A_code_the_game_does_not_use_is_no_key(int code) => Assert.Equal(Key.None, RaylibInput.KeyFor(code));

    [Fact]
    public void Every_reported_key_round_trips_and_none_is_missing_or_doubled()
    {
        var keys = RaylibInput.Keys;
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.DoesNotContain(Key.None, keys);
        // Two keys sharing one window code would fail here, since KeyFor can give back just one of
        // them.
        foreach (var key in keys) Assert.Equal(key, RaylibInput.KeyFor((int)RaylibInput.RaylibKeyFor(key)));
        Assert.Equal(KeyboardKey.Null, RaylibInput.RaylibKeyFor(Key.None));
        // A number outside the enum must be answered with Null too.
        Assert.Equal(KeyboardKey.Null, RaylibInput.RaylibKeyFor((Key)10_000));
    }
}

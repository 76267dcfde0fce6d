namespace Quillfern.Settings;

/// <summary>How fast the window draws: the game's own 60, the screen's refresh rate, 120, or uncapped.</summary>
public enum FrameRateChoice { Sixty, Display, OneTwenty, Off }

namespace Quillfern.Settings;

/// <summary>The player's shadows: chosen by the machine's memory, or set.</summary>
public enum ShadowChoice { Auto, Off, Hard, Soft }

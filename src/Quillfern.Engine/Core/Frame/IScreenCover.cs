using Quillfern.Engine.Input;

namespace Quillfern.Engine.Core.Frame;

/// <summary>
/// Something the host draws over the game, such as a full-screen advert. It runs on real time every
/// host frame; while it covers the game, input does not reach the game, and while it pauses the game,
/// the game's frames do not run at all.
/// </summary>
public interface IScreenCover
{
    /// <summary>Called first in every host frame, paused or not, with the real time since the last one.</summary>
    void Advance(float realSeconds);

    bool CoversGame { get; }
    bool PausesGame { get; }

    /// <summary>Sees this frame's input before the game; true when the input was its own and the game must not see it.</summary>
    bool TakeInput(InputState input);
}

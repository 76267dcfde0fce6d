using Quillfern.Engine.Input;
using Quillfern.Engine.Platform.Ads;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Core.Frame;

/// <summary>
/// The frame: the one place that runs the facilities, in this order (see <see cref="RunFrame"/>):
/// 0 screen covers (a full-screen advert) run on real time and may pause the whole frame;
/// 1 clock; 2 input (every source adds its events to the one <c>Input</c>; what a cover takes the game does not see); 3 main-thread queue;
/// 4 join point (removals, additions, start calls); 5 zero or more physics steps, each: per-step calls,
///   then the physics world step with its contact and trigger calls; 6 the interface (the frame's pointer
///   events reach buttons and touch areas, in order); 7 per-frame calls; 8 sequences and delayed calls
///   that are due; 9 after-frame calls; 10 drawing; 11 end-of-frame sequences; 12 destruction, then scene loads.
/// It sits above every facility, as the hosts do; the runtime below them names none.
/// </summary>
public static class FrameLoop
{
    extension(Runtime runtime)
    {
        public void AddScreenCover(IScreenCover c) => runtime.Covers().Add(c);

        /// <summary>True while a cover (a full-screen advert) is over the game.</summary>
        public bool IsGameCovered
        {
            get
            {
                foreach (var c in runtime.Covers())
                    if (c.CoversGame) return true;
                return false;
            }
        }

        /// <summary>The window's size in pixels as its host last gave it; null when no window (or stand-in for one) is laid out.</summary>
        public (int Width, int Height)? WindowSize => runtime.Window().Size;

        /// <summary>
        /// The host's word on the window's size. The game gets the window less the strip an advert network keeps
        /// for its banner (<see cref="IBannerStrip"/>); the layout is made again after each frame's start calls,
        /// so a banner asked for by a scene's first frame has its strip in that very frame.
        /// </summary>
        public void SetWindowSize(int width, int height)
        {
            runtime.Window().Size = (width, height);
            LayOutWindow(runtime);
        }

        /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
        public void RunFrame(float realSeconds)
        {
            var clock = runtime.Clock;
            var input = runtime.Input;
            var world = runtime.World;
            runtime.RealFrameSeconds = realSeconds;
            if (AdvanceCovers(runtime, realSeconds))
            {
                // The game is paused under a cover: nothing of it runs, only the cover sees input and draws.
                runtime.PausedFrames++;
                input.BeginFrame(clock.FrameCount);
                foreach (var s in runtime.InputSources) s.ReadInput(input);
                OfferInputToCovers(runtime, input);
                foreach (var d in runtime.OverlayDrawSystems) d.Draw();
                return;
            }
            clock.BeginFrame(realSeconds);
            input.BeginFrame(clock.FrameCount);
            foreach (var s in runtime.InputSources) s.ReadInput(input);
            OfferInputToCovers(runtime, input);
            runtime.MainThread.Drain();
            world.Join();
            LayOutWindow(runtime);

            var steps = clock.TakeFixedSteps();
            for (var i = 0; i < steps; i++)
            {
                clock.InFixedStep = true;
                clock.AdvanceFixedTime();
                try
                {
                    world.FixedUpdate();
                    foreach (var p in runtime.PhysicsSystems) p.Step(clock.FixedDeltaTime);
                }
                finally { clock.InFixedStep = false; }
            }

            UiInput.ProcessFrame(runtime.Interface, input);
            world.Update();
            world.Scheduler.RunFrameWaits();
            world.LateUpdate();
            foreach (var d in runtime.DrawSystems) d.Draw();
            foreach (var d in runtime.OverlayDrawSystems) d.Draw();

            clock.InEndOfFrame = true;
            world.Scheduler.RunEndOfFrameWaits();
            clock.InEndOfFrame = false;

            world.ProcessDestroys();
            runtime.Scenes.ProcessEndOfFrame();
        }
    }

    private static List<IScreenCover> Covers(this Runtime runtime) => runtime.Part(static _ => new ScreenCovers()).List;

    private static WindowArea Window(this Runtime runtime) => runtime.Part(static _ => new WindowArea());

    private static void LayOutWindow(Runtime runtime)
    {
        if (runtime.Window().Size is not var (width, height)) return;
        var strip = runtime.TryGetService<IBannerStrip>();
        strip?.WindowLaidOut(width, height);
        runtime.Screen.SetSize(width, height - (strip?.ReservedBottomPixels(width, height) ?? 0));
    }

    /// <summary>Runs every cover on real time; true when one of them pauses the game this frame.</summary>
    private static bool AdvanceCovers(Runtime runtime, float realSeconds)
    {
        var paused = false;
        foreach (var c in runtime.Covers())
        {
            c.Advance(Math.Clamp(realSeconds, 0f, runtime.Clock.MaximumDeltaTime));
            paused |= c.PausesGame;
        }
        return paused;
    }

    /// <summary>The one place input is kept from the game: whatever a cover takes, the game does not see.</summary>
    private static void OfferInputToCovers(Runtime runtime, InputState input)
    {
        var covers = runtime.Covers();
        if (covers.Count == 0) return;
        var taken = false;
        foreach (var c in covers) taken |= c.TakeInput(input) || c.CoversGame;
        if (taken) input.Withhold();
    }
}

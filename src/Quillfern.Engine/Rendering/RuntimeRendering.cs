using Quillfern.Engine.Core;

namespace Quillfern.Engine.Rendering;

/// <summary>The runtime's drawing area, render settings, drawables and renderer.</summary>
public static class RuntimeRendering
{
    extension(Runtime runtime)
    {
        /// <summary>The drawing area in pixels; the window host keeps it up to date.</summary>
        public ScreenSize Screen => runtime.Part(static _ => new ScreenSize());

        /// <summary>Shadows, fog and the sky.</summary>
        public RenderSettings RenderSettings => runtime.Part(static _ => new RenderSettings());

        /// <summary>The drawing, once the window host has installed it.</summary>
        public RenderSystem? Renderer => runtime.TryGetService<RenderSystem>();

        /// <summary>The enabled cameras, renderers, lights, particles and trails.</summary>
        internal RenderRegistry Drawables => runtime.Part(static _ => new RenderRegistry());
    }
}

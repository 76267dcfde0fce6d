using Quillfern.Engine.Core;

namespace Quillfern.Engine.Scenes;

/// <summary>The runtime's world, its template library and its scene loads.</summary>
public static class RuntimeScenes
{
    extension(Runtime runtime)
    {
        public World World => runtime.Part(static r => new World(r, r.Clock));
        public TemplateLibrary Templates => runtime.Part(static _ => new TemplateLibrary());
        public SceneManager Scenes => runtime.Part(static r => new SceneManager(r.World, r.Templates));

        /// <summary>Waits, at most <paramref name="limit"/>, for the tasks the running sequences wait on (see <see cref="Scheduler.WaitForPendingTasks"/>).</summary>
        internal void WaitForPendingTasks(TimeSpan limit) => runtime.World.Scheduler.WaitForPendingTasks(limit);
    }
}

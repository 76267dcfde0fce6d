using Quillfern.Engine.Core;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;

namespace Quillfern.Records;

/// <summary>
/// The ghost of the level's fastest win: a see-through ball, touching nothing, that goes where the record
/// run's ball was at the same moment of its run. Shown in fair runs from the start, when the player has
/// not switched ghosts off; its path is read when the scene loads, so play itself reads nothing.
/// </summary>
public sealed class GhostBall : Component
{
    /// <summary>The stored switch: 1 shows ghosts (the default), 0 hides them.</summary>
    public const string PrefKey = "Ghost";

    public static GhostBall? Instance;

    /// <summary>The see-through body; shown only while the ghost has somewhere to be.</summary>
    public SceneObject? Body;

    private GhostPath? _path;
    private int _level;
    private bool _continued;

    public static bool Shown => Preferences.GetInt(PrefKey, 1) != 0;

    /// <summary>The path this load follows; null when there is no ghost to show.</summary>
    public GhostPath? Path => _path;

    protected override void Awake()
    {
        Instance = this;
        Body?.SetActive(false);
    }

    // Read at the load, not at the tap that starts the run, so starting costs nothing.
    protected override void Start() => Prepare(Progress.LevelProgress.CurrentLevel, Game.GameManager._is_incomplete_level);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Reads the ghost for a run of <paramref name="level"/>; a continued run starts mid-track, where no ghost can race it.</summary>
    public void Prepare(int level, bool continued)
    {
        _path = null;
        _level = level;
        _continued = continued;
        if (continued || !Shown) return;
        _path = Runtime.TryGetService<LevelRecords>()?.Ghost(level);
    }

    /// <summary>Puts the ghost where the record run's ball was at <paramref name="runTime"/>; hides it before and after its path.</summary>
    public void Follow(float runTime)
    {
        if (Body == null) return;
        var at = _path?.At(runTime);
        if (at is { } point) Body.Transform.Position = point;
        if (Body.ActiveSelf != at.HasValue) Body.SetActive(at.HasValue);
    }

    /// <summary>The run ended: the ghost goes.</summary>
    public void Hide()
    {
        _path = null;
        Body?.SetActive(false);
    }

    /// <summary>Switches ghosts on or off for the runs to come (and this one).</summary>
    public static void Switch(bool on)
    {
        Preferences.SetInt(PrefKey, on ? 1 : 0);
        if (Instance is not { } ghost) return;
        if (on) ghost.Prepare(ghost._level, ghost._continued);
        else ghost.Hide();
    }

    internal static void ResetStatics() => Instance = null;
}

using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Game;
using Quillfern.Progress;

namespace Quillfern.Records;

/// <summary>
/// Times each run of the play scene, follows the ball's path and, when a fair run ends, hands it to the
/// level's records: a win with its time and path, a death with its blocks once the player has chosen a fresh
/// start over a continue or a skip. A run continued through an advert, and so its win, sets no record.
/// </summary>
public sealed class LevelRunRecorder : Component, ILateUpdatable
{
    public static LevelRunRecorder? Instance;

    /// <summary>What the last finished run did to its records, for the win panel; null before any.</summary>
    public static RecordResult? LastResult;

    // One path buffer for every run of the process, made for three minutes of frames, so following the
    // ball allocates nothing in play (and a run that long only grows it once).
    private static GhostPath? _path;

    private int _level;
    private int _scoreAtStart;
    private bool _running;
    private bool _pendingDeath;

    /// <summary>Whether this run counts for records: not a continue.</summary>
    public bool Fair { get; private set; }

    /// <summary>Game seconds since the run started (a paused game does not count).</summary>
    public float RunTime { get; private set; }

    public int Level => _level;

    protected override void Awake()
    {
        Instance = this;
        LastResult = null;
        _path ??= GhostPath.WithRoom(3 * 60 * 60);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The run starts (the start or continue panel was tapped).</summary>
    public void Begin(int level, bool continued)
    {
        _level = level;
        Fair = !continued;
        _scoreAtStart = ScoreCheck.Score;
        RunTime = 0f;
        _running = true;
        _pendingDeath = false;
        _path!.Clear();
    }

    public void LateUpdate()
    {
        if (!_running) return;
        RunTime += Time.DeltaTime;
        if (Player.BallController.Instance is { IsDestroyed: false } ball) _path!.Add(RunTime, ball.Transform.Position);
        // After the time moved on, so the ghost stands where the record's ball stood at this same moment.
        GhostBall.Instance?.Follow(RunTime);
    }

    private int Blocks => Math.Max(0, ScoreCheck.Score - _scoreAtStart);

    /// <summary>The finish line was reached: a fair win is written before the win's own payment.</summary>
    public void Won()
    {
        if (!_running) return;
        _running = false;
        if (!Fair) return;
        var ms = (int)Math.Clamp(Math.Round(RunTime * 1000.0), 1, int.MaxValue);
        Submit(Blocks, ms, _path);
    }

    /// <summary>The ball broke: its blocks count only once the player starts afresh (<see cref="FreshStart"/>).</summary>
    public void Died()
    {
        if (!_running) return;
        _running = false;
        _pendingDeath = Fair;
    }

    /// <summary>After a death, the player chose a fresh start (retry, no thanks, the countdown ran out).</summary>
    public void FreshStart()
    {
        if (!_pendingDeath) return;
        _pendingDeath = false;
        Submit(Blocks, null, null);
    }

    private void Submit(int blocks, int? ms, GhostPath? path)
    {
        var records = Runtime.TryGetService<LevelRecords>();
        if (records == null) return;
        try
        {
            LastResult = records.Submit(_level, blocks, ms, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Records are a bonus: a store that cannot take them must not stop the win.
            Log.Error($"The records of level {_level} could not be kept: {e.Message}");
        }
    }

    internal static void ResetStatics()
    {
        Instance = null;
        LastResult = null;
        _path = null;
    }
}

namespace Quillfern.Levels;

/// <summary>
/// One platform template as data: the builder makes a floor from z 0 to <see cref="EndZ"/> (x −5 to 5,
/// top at local y 0), a child named "end" at local (0, 0, <see cref="EndZ"/>), and the pieces below.
/// </summary>
public sealed record PlatformTemplateDefinition(string Name, string File, int Line, float EndZ,
    IReadOnlyList<ObstacleDefinition> Obstacles,
    IReadOnlyList<PullDownDefinition> PullDowns,
    IReadOnlyList<StopperDefinition> Stoppers)
{
    /// <summary>The platform length, which is where its "end" child stands.</summary>
    public float Length => EndZ;

    public bool IsInGroup(int group) => TemplateGroups.IsMember(Name, group);
}

namespace Quillfern.Engine.Scenes;

/// <summary>Which frame a translation or rotation is expressed in.</summary>
public enum Space
{
    Self,
    World,
}

namespace Engine.Core;

/// <summary>Whether a transform operation is given in world or in local axes.</summary>
public enum Space
{
    World,
    Self,
}

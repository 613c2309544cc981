namespace Game.World;

/// <summary>The skin a child is drawn with.</summary>
public enum ChildSkin
{
    Light = 0,
    Dark = 1,
}

namespace Game.Cameras;

/// <summary>The offset followers' follow position: the target's position with each unfollowed coordinate replaced by 0.</summary>
internal static class FollowPosition
{
    public static Vector3 Of(Transform target, bool followX, bool followY, bool followZ)
    {
        var p = target.Position;
        return new Vector3(followX ? p.X : 0f, followY ? p.Y : 0f, followZ ? p.Z : 0f);
    }
}

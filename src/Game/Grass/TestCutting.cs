namespace Game.Grass;

/// <summary>The cutting probe: records cuts into the grass field at its own position whenever it moves; its height is the cut height.</summary>
public sealed class TestCutting : Singleton<TestCutting>
{
    /// <summary>Cuts are recorded only while this is set.</summary>
    [Authored] public bool updateCuts = true;

    /// <summary>Reach of each cut.</summary>
    [Authored] public float radius = 1f;

    [Authored] private GrassComputeScript? _grassComputeScript;

    /// <summary>The probe's position at the last recorded cut.</summary>
    [NonSerialized] public Vector3 cachedPos;

    /// <summary>The field the probe cuts.</summary>
    public void SetComputeScript(GrassComputeScript? grassComputeScript) => _grassComputeScript = grassComputeScript;

    protected override void Update()
    {
        var field = _grassComputeScript;
        if (!field.IsAlive() || !updateCuts) return;
        var q = Transform.Position;
        if (Vector3.DistanceSquared(q, cachedPos) < 1e-10f || !field!.GameObject.ActiveInHierarchy) return;
        field.UpdateCutBuffer(q, radius);
        cachedPos = q;
    }
}

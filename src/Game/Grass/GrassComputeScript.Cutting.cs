namespace Game.Grass;

// The data side of the grass field: cut recording, the mower's queries and the cutting particle pool.
public sealed partial class GrassComputeScript
{
    private const float NeverCut = -1f;

    // Unchanged blades between two changed ones that are sent along instead of starting a new upload.
    private const int CutRunGap = 16;

    /// <summary>The pool of cutting particle effects, made on first use.</summary>
    public IObjectPool<ParticleSystem> Pool => m_Pool ??= poolType == PoolType.Stack
        ? new ObjectPool<ParticleSystem>(CreatePooledItem, OnTakeFromPool, OnReturnedToPool, OnDestroyPoolObject, collectionChecks, 10, maxPoolSize)
        : new LinkedPool<ParticleSystem>(CreatePooledItem, OnTakeFromPool, OnReturnedToPool, OnDestroyPoolObject, collectionChecks, maxPoolSize);

    /// <summary>
    /// Records a cut at <paramref name="hitPoint"/>'s height for every blade whose point one unit above its root
    /// lies within <paramref name="radius"/>; a blade's recorded height only goes down. A blade throws a
    /// particle effect when first cut and again when a cut lies more than 0.1 below its last one. Only the
    /// changed stretch of the cut state goes to the GPU.
    /// </summary>
    public void UpdateCutBuffer(Vector3 hitPoint, float radius)
    {
        if (!CanQuery || grassData.Count == 0) return;
        var origin = Transform.Position;
        GatherCandidates(hitPoint, radius, origin);
        var radiusSquared = radius * radius;
        m_Changed.Clear();
        foreach (var i in m_Candidates)
        {
            var above = origin + grassData[i].position + Vector3.UnitY;
            if (Vector3.DistanceSquared(hitPoint, above) > radiusSquared) continue;
            var c = cutIDs[i];
            if (!(c > hitPoint.Y || c == NeverCut)) continue;
            if (c == NeverCut || hitPoint.Y < c - 0.1f) SpawnCuttingParticle(above);
            cutIDs[i] = hitPoint.Y;
            m_Changed.Add(i);
        }
        UploadChangedCuts();
    }

    // Sends the changed blades as runs of neighbouring IDs; short gaps ride along rather than costing a call each.
    private void UploadChangedCuts()
    {
        if (m_Changed.Count == 0) return;
        m_Changed.Sort();
        var start = m_Changed[0];
        var end = start;
        for (var k = 1; k < m_Changed.Count; k++)
        {
            var id = m_Changed[k];
            if (id - end <= CutRunGap)
            {
                end = id;
                continue;
            }
            UploadCuts(start, end - start + 1);
            start = end = id;
        }
        UploadCuts(start, end - start + 1);
    }

    /// <summary>
    /// Whether a blade root lies within <paramref name="radius"/> of <paramref name="position"/>; with
    /// <paramref name="considerCutStatus"/>, only a blade still standing (root above its cut, or never cut) counts.
    /// </summary>
    public bool IsGrassNearby(Vector3 position, float radius, bool considerCutStatus)
    {
        if (grassData.Count == 0 || !CanQuery) return false;
        var origin = Transform.Position;
        GatherCandidates(position, radius, origin);
        foreach (var i in m_Candidates)
        {
            var root = origin + grassData[i].position;
            if (Vector3.Distance(position, root) > radius) continue;
            if (!considerCutStatus) return true;
            var c = cutIDs[i];
            if (root.Y > c || MathF.Abs(c + 1f) < 0.000001f) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether at least <paramref name="cutPercentage"/> of the blades whose roots lie within
    /// <paramref name="radius"/> of <paramref name="position"/> have been cut at any height. A field that is
    /// not set up, is empty or has no blade there counts as mown: nothing is left to cut there.
    /// </summary>
    public bool IsAllGrassCut(Vector3 position, float radius, float cutPercentage)
    {
        // A field that is not set up, is empty or has no blade near the point has nothing left to mow there:
        // answering false would keep the garden's slot shut for good.
        if (grassData.Count == 0 || !CanQuery) return true;
        var origin = Transform.Position;
        GatherCandidates(position, radius, origin);
        var inside = 0;
        var cut = 0;
        foreach (var i in m_Candidates)
        {
            if (Vector3.Distance(position, origin + grassData[i].position) > radius) continue;
            inside++;
            if (MathF.Abs(cutIDs[i] + 1f) >= 0.000001f) cut++;
        }
        if (inside == 0) return true;
        return (float)cut / inside >= cutPercentage;
    }

    /// <summary>Takes a cutting effect from the pool and places it; it plays because its object is switched on.</summary>
    public void SpawnCuttingParticle(Vector3 position)
    {
        if (!(currentPresets?.cuttingParticles).IsAlive()) return;
        // With no idle effect the pool makes another; past maxPoolSize idle ones it destroys what comes back.
        var effect = Pool.Get();
        effect.Transform.Position = position;
    }

    /// <summary>The pool's create step: a stopped, empty copy of the settings' cutting particle template.</summary>
    public ParticleSystem CreatePooledItem()
    {
        var instance = Instantiate(currentPresets!.cuttingParticles!);
        var effect = instance.GetComponent<ParticleSystem>() ?? instance.AddComponent<ParticleSystem>();
        effect.Stop(withChildren: true, clear: true);
        var back = instance.GetComponent<ReturnToCutPool>() ?? instance.AddComponent<ReturnToCutPool>();
        back.pool = Pool;
        return effect;
    }

    /// <summary>The pool's take step: switches the effect's object on.</summary>
    public void OnTakeFromPool(ParticleSystem effect)
    {
        effect.GameObject.SetActive(true);
        // Made stopped: it plays each time it is taken, so it stops again and goes back to the pool.
        effect.Play();
    }

    /// <summary>The pool's release step: switches the effect's object off.</summary>
    public void OnReturnedToPool(ParticleSystem effect)
    {
        effect.GameObject.SetActive(false);
    }

    /// <summary>The pool's destroy step.</summary>
    public void OnDestroyPoolObject(ParticleSystem effect) => Destroy(effect.GameObject);

    // Set up, and a tree to go through (a fast setup keeps the last full setup's).
    private bool CanQuery => m_Initialized && cullingTree is not null;

    // The tree holds stored positions, so the query point moves into the field's frame first.
    private void GatherCandidates(Vector3 point, float radius, Vector3 origin)
    {
        m_Candidates.Clear();
        cullingTree!.ReturnLeafList(point - origin, m_Candidates, radius);
    }
}

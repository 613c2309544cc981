namespace Engine.Mathematics;

/// <summary>xorshift128 state; small, fast and the same sequence for the same seed on every machine.</summary>
public struct RandomState
{
    public uint S0, S1, S2, S3;

    /// <summary>A state spread from a seed, never all zero.</summary>
    public static RandomState FromSeed(int seed)
    {
        // Spread the seed over the four words (Knuth's multiplicative step) so nearby seeds differ.
        var s = new RandomState { S0 = (uint)seed };
        s.S1 = s.S0 * 1812433253u + 1u;
        s.S2 = s.S1 * 1812433253u + 1u;
        s.S3 = s.S2 * 1812433253u + 1u;
        if ((s.S0 | s.S1 | s.S2 | s.S3) == 0) s.S3 = 1;
        return s;
    }

    /// <summary>The next 32 random bits (xorshift128); advances the state.</summary>
    public uint NextUInt()
    {
        var t = S0 ^ (S0 << 11);
        S0 = S1;
        S1 = S2;
        S2 = S3;
        S3 = S3 ^ (S3 >> 19) ^ t ^ (t >> 8);
        return S3;
    }
}

namespace KiruGames.PinObjects;

/// <summary>A text hash that is the same in every run (the runtime's own string hash is randomised per process).</summary>
internal static class StableTextHash
{
    public static int Of(string? text)
    {
        if (text is null) return 0;
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in text) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }
}

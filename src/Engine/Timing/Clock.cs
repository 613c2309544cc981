namespace Engine;

/// <summary>The engine's source of "now"; replaceable for tests.</summary>
public static class Clock
{
    private static IClock s_current = SystemClock.Instance;

    public static IClock Current
    {
        get => s_current;
        set => s_current = value ?? SystemClock.Instance;
    }

    public static DateTime UtcNow => s_current.UtcNow;
}

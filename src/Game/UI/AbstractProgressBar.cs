namespace KiruGames;

/// <summary>A bar in the world that shows a value from 0 (empty) to 1 (full).</summary>
public abstract class AbstractProgressBar : Behaviour
{
    public abstract void SetValue(float value);

    public abstract void SetValueImmediately(float value);

    public abstract float GetValue();

    public abstract Tween? Show();

    public abstract Tween? Hide(bool withoutAnimation);

    public abstract void Reset();
}

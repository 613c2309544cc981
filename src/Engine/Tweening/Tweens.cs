using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Entry point of the tween library: generic tweens through a getter and a setter, sequences,
/// delayed calls, kill and control by target, the default ease and manual updates.
/// Shortcuts for scene objects are the DO... extension methods (<see cref="TransformTweenExtensions"/>).
/// </summary>
public static class Tweens
{
    private static TweenSystem System => TweenSystem.Current;

    /// <summary>Ease of tweens made from now on that set none; out-quad unless changed (per run).</summary>
    public static Ease DefaultEase
    {
        get => System.DefaultEase;
        set => System.DefaultEase = value is Ease.Unset or Ease.Custom
            ? throw new ArgumentOutOfRangeException(nameof(value), "The default ease must be a named ease.")
            : value;
    }

    /// <summary>Whether new tweens are killed when they complete (true unless changed; per run).</summary>
    public static bool DefaultAutoKill
    {
        get => System.DefaultAutoKill;
        set => System.DefaultAutoKill = value;
    }

    /// <summary>Speed factor of every tween of this run, on top of the game's time scale.</summary>
    public static float TimeScale
    {
        get => System.TimeScale;
        set => System.TimeScale = value;
    }

    /// <summary>A float tween through a getter and a setter.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => new FloatTweener(System, getter, setter, endValue, duration);

    /// <summary>A double tween through a getter and a setter.</summary>
    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration)
        => new DoubleTweener(System, getter, setter, endValue, duration);

    /// <summary>An integer tween; values are rounded half away from zero.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration)
        => new IntTweener(System, getter, setter, endValue, duration);

    /// <summary>A vector tween through a getter and a setter.</summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => new Vector2Tweener(System, getter, setter, endValue, duration);

    /// <summary>A vector tween through a getter and a setter.</summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => new Vector3Tweener(System, getter, setter, endValue, duration);

    /// <summary>A vector tween through a getter and a setter.</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration)
        => new Vector4Tweener(System, getter, setter, endValue, duration);

    /// <summary>A rotation tween along the shortest arc.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => new QuaternionTweener(System, getter, setter, endValue, duration);

    /// <summary>A colour tween through a getter and a setter, alpha included.</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => new ColorTweener(System, getter, setter, endValue, duration);

    /// <summary>
    /// A rotation tween to Euler angles in degrees: along the shortest arc (<see cref="RotateMode.Fast"/>) or
    /// through the angles themselves (<see cref="RotateMode.FastBeyond360"/>, so (0, 720, 0) turns twice).
    /// </summary>
    public static Tweener<Vector3> ToRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEulerAngles, float duration,
        RotateMode mode = RotateMode.Fast)
        => new RotationTweener(System, getter, setter, endEulerAngles, duration, mode);

    /// <summary>
    /// Types text from the current one to <paramref name="endValue"/> (see <c>DOText</c>); with
    /// <paramref name="richText"/> tags are kept whole and count as no character.
    /// </summary>
    public static Tweener<string> ToText(Func<string> getter, Action<string> setter, string endValue, float duration,
        bool richText = true, ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null)
        => new TextTweener(System, getter, setter, endValue, duration, richText, scrambleMode, scrambleChars);

    /// <summary>
    /// Counts an integer from <paramref name="startValue"/> to <paramref name="endValue"/>, handing every
    /// update's value to <paramref name="onValue"/>. Linear unless an ease is set.
    /// </summary>
    public static Tweener<int> Count(int startValue, int endValue, float duration, Action<int> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var tween = new IntTweener(System, onValue, startValue, endValue, duration);
        tween._ease = Ease.Linear;
        return tween;
    }

    /// <summary>A jump of a position to <paramref name="endValue"/> with <paramref name="numJumps"/> arcs of <paramref name="jumpPower"/> height.</summary>
    public static Tweener<Vector3> ToJump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int numJumps,
        float duration)
        => new JumpTweener(System, getter, setter, endValue, jumpPower, numJumps, duration);

    /// <summary>A tween of a float property of an object without a closure (one object per tween).</summary>
    public static Tweener<float> To(object target, Func<object, float> getter, Action<object, float> setter, float endValue,
        float duration)
        => new FloatTweener(System, target, getter, setter, endValue, duration);

    /// <summary>Like the closure-free float tween, for a vector.</summary>
    public static Tweener<Vector2> To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter,
        Vector2 endValue, float duration)
        => new Vector2Tweener(System, target, getter, setter, endValue, duration);

    /// <summary>Like the closure-free float tween, for a vector.</summary>
    public static Tweener<Vector3> To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        Vector3 endValue, float duration)
        => new Vector3Tweener(System, target, getter, setter, endValue, duration);

    /// <summary>Like the closure-free float tween, for a rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter,
        Quaternion endValue, float duration)
        => new QuaternionTweener(System, target, getter, setter, endValue, duration);

    /// <summary>Like the closure-free float tween, for a colour.</summary>
    public static Tweener<Color> To(object target, Func<object, Color> getter, Action<object, Color> setter,
        Color endValue, float duration)
        => new ColorTweener(System, target, getter, setter, endValue, duration);

    /// <summary>Like the closure-free float tween, for typed text.</summary>
    public static Tweener<string> ToText(object target, Func<object, string> getter, Action<object, string> setter,
        string endValue, float duration, bool richText = true, ScrambleMode scrambleMode = ScrambleMode.None,
        string? scrambleChars = null)
        => new TextTweener(System, target, getter, setter, endValue, duration, richText, scrambleMode, scrambleChars);

    /// <summary>Like the closure-free float tween, for a jump.</summary>
    public static Tweener<Vector3> ToJump(object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        Vector3 endValue, float jumpPower, int numJumps, float duration)
        => new JumpTweener(System, target, getter, setter, endValue, jumpPower, numJumps, duration);

    /// <summary>An empty sequence to fill with Append, Join, Insert ...</summary>
    public static Sequence Sequence() => new(System);

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of scaled time, or of real
    /// time with <paramref name="ignoreTimeScale"/>. Kill the returned tween to cancel it.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var call = new DelayedCall(System, delay, callback);
        call._ignoreTimeScale = ignoreTimeScale;
        return call;
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/>, also those inside sequences; returns how many. With
    /// <paramref name="complete"/> the target's own tweens jump to their end first; those inside sequences of
    /// other objects are only stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return System.Kill(target, complete);
    }

    /// <summary>Kills every tween of the run.</summary>
    public static int KillAll(bool complete = false) => System.ForEach(null, t => t.Kill(complete));

    /// <summary>Completes the root tweens of a target; returns how many.</summary>
    public static int Complete(object target) => System.ForEach(target ?? throw new ArgumentNullException(nameof(target)), static t => t.Complete());

    /// <summary>Pauses the root tweens of a target; returns how many.</summary>
    public static int Pause(object target) => System.ForEach(target ?? throw new ArgumentNullException(nameof(target)), static t => t.Pause());

    /// <summary>Resumes the root tweens of a target; returns how many.</summary>
    public static int Play(object target) => System.ForEach(target ?? throw new ArgumentNullException(nameof(target)), static t => t.Play());

    /// <summary>Restarts the root tweens of a target; returns how many.</summary>
    public static int Restart(object target) => System.ForEach(target ?? throw new ArgumentNullException(nameof(target)), static t => t.Restart());

    /// <summary>True when <paramref name="target"/> has a live tween (playing only, with <paramref name="playingOnly"/>).</summary>
    public static bool IsTweening(object target, bool playingOnly = false) => System.Count(target, playingOnly) > 0;

    /// <summary>Live tweens of the run, sequences counting once.</summary>
    public static int ActiveCount => System.Count(null, playingOnly: false);

    /// <summary>Playing tweens of the run.</summary>
    public static int PlayingCount => System.Count(null, playingOnly: true);

    /// <summary>
    /// Advances the tweens set to <see cref="UpdateType.Manual"/>: <paramref name="deltaTime"/> for scaled
    /// ones and <paramref name="unscaledDeltaTime"/> for those that ignore the time scale.
    /// </summary>
    public static void ManualUpdate(float deltaTime, float unscaledDeltaTime) => System.ManualUpdate(deltaTime, unscaledDeltaTime);
}

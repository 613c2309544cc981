namespace Engine.Rendering;

/// <summary>Game code that poses a model from an animator's parameters each frame (procedural animation).</summary>
public interface IAnimatorPose
{
    /// <summary>Poses the model from the animator's parameters for this frame.</summary>
    void ApplyPose(Animator animator, float deltaTime);
}

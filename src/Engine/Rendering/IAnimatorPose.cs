namespace Engine;

/// <summary>Game code that poses a model from an animator's parameters each frame (procedural animation).</summary>
public interface IAnimatorPose
{
    void ApplyPose(Animator animator, float deltaTime);
}

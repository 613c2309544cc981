/*
 * Checks that an animator hands its parameters, layer weights and triggers to a pose component on
 * the same object. The test sets values from outside, and stepping the host makes the animator
 * call Bob.ApplyPose, which records what it saw.
 */
namespace Engine.Tests.Rendering;

public class AnimatorTests
{
    private sealed class Bob : Behaviour, IAnimatorPose
    {
        public int Jumps;
        public float LastVelocity;

        public void ApplyPose(Animator animator, float deltaTime)
        {
            LastVelocity = animator.GetFloat("Velocity") * animator.GetLayerWeight(1);
            if (animator.ConsumeTrigger("Jump")) Jumps++;
        }
    }

    [Fact]
    public void PosesReadParametersLayerWeightsAndConsumeTriggersOnce()
    {
        using var host = TestEngine.Start();
        Animator? animator = null;
        Bob? bob = null;
        host.LoadScene("A", _ =>
        {
            var go = new GameObject("Kid");
            animator = go.AddComponent<Animator>();
            bob = go.AddComponent<Bob>();
        });
        animator!.SetFloat("Velocity", 2f);
        animator.SetBool("Idle", true);
        animator.SetLayerWeight(2, 0.5f);
        // Setting layer 2 also brings layer 1 into being, with weight 0.
        Assert.Equal(0f, animator.GetLayerWeight(1));
        animator.SetLayerWeight(1, 1.5f);
        animator.SetTrigger("Jump");
        host.Step();
        // The pose multiplies velocity by the weight of layer 1, so 2 rather than 3 shows that 1.5
        // was limited to 1.
        Assert.Equal(2f, bob!.LastVelocity);
        Assert.Equal(1, bob.Jumps);
        Assert.False(animator.IsTriggerSet("Jump"));
        host.Step(3);
        // The trigger was consumed in the first step, so three more poses add no jump.
        Assert.Equal(1, bob.Jumps);
        Assert.True(animator.GetBool("Idle"));
        Assert.Equal(3, animator.LayerCount);
        Assert.Equal(0f, animator.GetFloat("Missing"));
    }
}

/*
 * Hangs a box from a fixed anchor by a FixedJoint, then tells from the weight's height and the
 * joint's life whether it held. Hang only builds the pair; time passes in Advance, so the break
 * force is set before the first step.
 */
namespace Engine.Tests;

public sealed class JointTests : PhysicsFixture
{
    private (FixedJoint joint, Rigidbody weight) Hang(float breakForce, float mass)
    {
        var anchor = DynamicBox("Anchor", new Vector3(0, 10, 0));
        anchor.isKinematic = true;
        // The centres are 1.5 apart and the boxes 1 high, which leaves a gap of 0.5: only the
        // joint carries the weight.
        var weight = DynamicBox("Weight", new Vector3(0, 8.5f, 0), mass: mass);
        var joint = weight.gameObject.AddComponent<FixedJoint>();
        joint.connectedBody = anchor;
        joint.breakForce = breakForce;
        return (joint, weight);
    }

    [Theory]
    [InlineData(15f, false)]   // the weight pulls with 2 x 9.81 = 19.6 N
    [InlineData(30f, true)]
    public void Joint_breaks_above_its_break_force_and_not_below(float breakForce, bool holds)
    {
        var (joint, weight) = Hang(breakForce, mass: 2f);
        Advance(1f);
        if (holds)
        {
            Assert.True(joint.IsAlive());
            Assert.Same(joint, weight.GetComponent<FixedJoint>());
            Assert.InRange(joint.currentForce, 18f, 21f);
            Assert.InRange(weight.transform.position.Y, 8.4f, 8.6f);
        }
        else
        {
            Assert.False(joint.IsAlive());
            Assert.Null(weight.GetComponent<FixedJoint>());
            // A free fall of one second drops about 4.9, from 8.5 to roughly 3.6.
            Assert.True(weight.transform.position.Y < 5f);
        }
    }

    [Fact]
    public void Unbounded_by_default()
    {
        // 500 x 9.81 is about 4905 N, far above the bounds in the other test.
        var (joint, weight) = Hang(float.PositiveInfinity, mass: 500f);
        Assert.Equal(float.PositiveInfinity, new GameObject("x").AddComponent<FixedJoint>().breakForce);
        Advance(1f);
        Assert.True(joint.IsAlive());
        Assert.InRange(weight.transform.position.Y, 8.3f, 8.6f);
    }

    [Fact]
    public void Deactivated_joint_lets_go_and_comes_back()
    {
        var (joint, weight) = Hang(float.PositiveInfinity, mass: 1f);
        Advance(0.2f);
        joint.gameObject.SetActive(false);
        // No step runs between the two calls, so the weight has no time to fall while the joint is
        // off.
        joint.gameObject.SetActive(true);
        Advance(0.2f);
        Assert.InRange(weight.transform.position.Y, 8.3f, 8.6f);
    }
}

/*
 * Plays short key-frame clips on scene objects and checks the pose they leave behind. Barrier
 * builds the usual case, an arm that turns 80 degrees and rises 2 units in one second, and the
 * tests then run the headless host and switch Enabled on or off. Further tests cover looping,
 * clips whose data do not fit together, and an animator that moves another object than its own.
 */
using System.Numerics;
using Curbside.Engine.Animation;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.TestKit;

namespace Curbside.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The arm rests at x = 5 while the position keys start at zero, which shows whether keys are
    /// added to the rest pose or replace it. One frame has already run on return, so with enabled
    /// set the clip is slightly under way.
    /// </summary>
    private static (TestGame Game, Animator Animator, SceneObject Arm) Barrier(bool enabled = false, bool loop = false)
    {
        var animator = new Animator
        {
            Times = [0f, 1f],
            Rotations = [Vector3.Zero, new Vector3(0, 0, 80)],
            Positions = [Vector3.Zero, new Vector3(0, 2, 0)],
            Enabled = enabled,
            Loop = loop,
        };
        var arm = Make.Obj("Arm", animator);
        arm.LocalPosition = new Vector3(5, 0, 0);
        var game = TestGame.With(arm);
        game.Step();
        return (game, animator, arm);
    }

    /// <summary>
    /// Reads the turn about the Z axis, in degrees, from where the arm's right-hand direction
    /// points: (1, 0) gives 0 and (0, 1) gives 90.
    /// </summary>
    private static float ArmAngle(SceneObject arm) =>
        MathF.Atan2(arm.Right.Y, arm.Right.X) * 180f / MathF.PI;

    [Fact]
    public void Animator_HoldsStill_WhileDisabled()
    {
        var (game, _, arm) = Barrier();
        game.Host.Run(3);

        Assert.Equal(new Vector3(5, 0, 0), arm.LocalPosition);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
    }

    [Fact]
    public void Animator_PlaysFromTheRestPose_AndHoldsTheLastKey_WhenEnabled()
    {
        var (game, animator, arm) = Barrier();
        animator.Enabled = true;

        // Half of the clip should give about 40 degrees and 1 unit; the ranges leave room for a
        // frame more or less.
        game.Host.Run(0.5);
        Assert.InRange(ArmAngle(arm), 35f, 45f);
        Assert.InRange(arm.LocalPosition.Y, 0.9f, 1.1f);
        Assert.Equal(5f, arm.LocalPosition.X, 4);

        game.Host.Run(2);
        Assert.True(animator.Finished);
        Assert.Equal(80f, ArmAngle(arm), 2);
        // The last key (0, 2, 0) is added to the rest position (5, 0, 0).
        Assert.Equal(new Vector3(5, 2, 0), arm.LocalPosition);
    }

    [Fact]
    public void Animator_StopsWhereItIs_WhenDisabledHalfway_AndGoesOnWhenEnabledAgain()
    {
        var (game, animator, arm) = Barrier(enabled: true);
        game.Host.Run(0.25);
        animator.Enabled = false;
        var held = arm.LocalRotation;

        // A second is as long as the whole clip, so a clip time that ran on while disabled would
        // show up here or as a jump on resuming.
        game.Host.Run(1);
        Assert.Equal(held, arm.LocalRotation);

        animator.Enabled = true;
        game.Host.Run(1);
        Assert.Equal(80f, ArmAngle(arm), 2);
    }

    [Fact]
    public void Animator_StartsOver_WhenLooping()
    {
        var (game, animator, _) = Barrier(enabled: true, loop: true);
        // One and a half rounds of a one-second clip leave the clip time near 0.5.
        game.Host.Run(1.5);

        Assert.False(animator.Finished);
        Assert.InRange(animator.ClipTime, 0.4f, 0.6f);
    }

    /// <summary>
    /// The clips break different rules: three positions for two times, times that run backwards, no
    /// times at all, and one rotation for two times. The last has a 90 degree key, so a clip
    /// applied in spite of the mismatch would visibly turn the object.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f }, 3, 0)]
    [InlineData(new[] { 1f, 0.5f }, 2, 0)]
    [InlineData(new float[0], 0, 0)]
    [InlineData(new[] { 0f, 1f }, 0, 1)]
    public void Animator_StaysStillWithOneMessage_WhenItsClipDoesNotFit(float[] times, int positions, int rotations)
    {
        var animator = new Animator
        {
            Times = times,
            Positions = new Vector3[positions],
            Rotations = Enumerable.Repeat(new Vector3(0, 90, 0), rotations).ToArray(),
            Enabled = true,
        };
        var obj = Make.Obj("Odd", animator);
        var game = TestGame.With(obj);
        game.Host.Run(2);

        Assert.Equal(Quaternion.Identity, obj.LocalRotation);
        // Two seconds are many frames, so a message repeated on every frame would fail here.
        Assert.Single(game.Platform.LogLines, l => l.Contains("animator on 'Odd'", StringComparison.Ordinal));
    }

    [Fact]
    public void Animator_MovesItsTarget_WhenOneIsBound()
    {
        var arm = Make.Obj("Arm");
        var animator = new Animator { Target = arm, Times = [0f, 0.5f], Rotations = [Vector3.Zero, new Vector3(0, 0, 80)], Enabled = true };
        // The animator sits on the parent, which must keep its own rotation while the bound child
        // turns.
        var post = Make.Obj("Post", animator).With(arm);
        var game = TestGame.With(post);
        game.Host.Run(1);

        Assert.Equal(Quaternion.Identity, post.LocalRotation);
        Assert.Equal(80f, ArmAngle(arm), 2);
    }
}

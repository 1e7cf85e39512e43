/*
 * Plays one-second clips on a scene object in a test host and checks the position, rotation, scale
 * and speed that come out. Play builds a one-object scene whose animator starts in the given clip,
 * and the tests then advance the host by frames and read the transform. Each test takes over the
 * host that Play returns and must dispose it.
 */
using Engine.UI;

namespace Engine.Tests.Animation;

public sealed class ClipPropertyTests
{
    private static (HostFixture t, Animator a) Play(AnimationClip clip, Vector3 start)
    {
        // The scene callback fills this in, so it is non-null only once Start has built the scene.
        Animator? made = null;
        var t = new HostFixture().Scene("S", _ =>
        {
            var go = new GameObject("platform");
            go.transform.localPosition = start;
            // A scale other than 1 shows that scale curves multiply the object's own scale: 2 ×
            // 0.5 ends at 1, not at 0.5.
            go.transform.localScale = new Vector3(2, 2, 2);
            made = go.AddComponent<Animator>();
            made.runtimeAnimatorController = new AnimatorController { defaultState = clip.name }.AddClip(clip);
        });
        t.Host.Start("S");
        return (t, made!);
    }

    [Fact]
    public void Clips_move_turn_and_scale_a_scene_object_in_three_dimensions()
    {
        var clip = new AnimationClip("Lift", 1f)
            .With(ClipProperty.PositionY, AnimationCurve.Linear(0, 0, 1, 3))
            .With(ClipProperty.PositionZ, AnimationCurve.Linear(0, 0, 1, -2))
            .With(ClipProperty.RotationX, AnimationCurve.Linear(0, 0, 1, 120))
            .With(ClipProperty.RotationY, AnimationCurve.Linear(0, 0, 1, 200))
            .With(ClipProperty.ScaleZ, AnimationCurve.Linear(0, 1, 1, 0.5f));
        var (t, a) = Play(clip, new Vector3(4, 0, 0));
        using var _ = t;
        // Thirty frames are about half the clip, so Y is near 1.5, Z near -1 and the Z scale near
        // 2 × 0.75 = 1.5; the ranges allow for a frame more or less.
        t.Host.RunFrames(30);
        var tr = a.transform;
        // No curve drives X, so it keeps the start value.
        Assert.Equal(4f, tr.localPosition.X, 3);
        Assert.InRange(tr.localPosition.Y, 1.4f, 1.6f);
        Assert.InRange(tr.localPosition.Z, -1.05f, -0.95f);
        Assert.InRange(tr.localScale.Z, 1.45f, 1.55f);
        Assert.Equal(2f, tr.localScale.X, 3);
        // Seventy frames in all run past the clip's end, where the last keys' values hold, so
        // exact equality is possible.
        t.Host.RunFrames(40);
        Assert.Equal(new Vector3(4, 3, -2), tr.localPosition);
        // Past 90° about X the angles read back differently; the rotation is still the clip's own.
        var expected = Mathf.Euler(120, 200, 0);
        Assert.True(Mathf.Angle(expected, tr.localRotation) < 0.5f, $"rotation off by {Mathf.Angle(expected, tr.localRotation)}°");
        Assert.Equal(1f, tr.localScale.Z, 3);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_speed_parameter_drives_how_fast_a_clip_plays(float parameter, float expectedY)
    {
        var clip = new AnimationClip("Hide", 1f).With(ClipProperty.PositionY, AnimationCurve.Linear(0, 0, 1, 1)).SpeedFrom("DisappearTime");
        var (t, a) = Play(clip, Vector3.Zero);
        using var _ = t;
        a.SetFloat("DisappearTime", parameter);
        t.Host.RunFrames(30);
        // Half a second at speed 2 reaches the end of the clip (1), at 0.5 it reaches 0.25, and
        // NaN counts as speed 0, so the clip stays at its start.
        Assert.Equal(expectedY, a.transform.localPosition.Y, 2);
        Assert.Equal(float.IsFinite(parameter) ? parameter : 0f, a.GetCurrentAnimatorStateInfo(0).speed);
    }
}

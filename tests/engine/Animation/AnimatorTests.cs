/*
 * Drives an Animator frame by frame on a headless host and checks both its reported state and the
 * transforms its clips write. The constructor builds a monster with a body, an arm and three
 * states, then starts the scene; each test gets its own copy, since xUnit constructs the class
 * anew per test. Start already plays one frame, so the tests begin with Idle at 0.1 s, and the
 * expected numbers count that frame.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Logging;
using Engine.Maths;
using Tests;

namespace Tests.Engine.Animation;

[Collection(TestCollections.Engine)]
public class AnimatorTests
{
    // 10 frames a second: every frame advances the clips by 0.1 s
    private readonly HeadlessHost _host = new(options: new HeadlessOptions { FrameRate = 10 });
    /// <summary>
    /// Filled in by the scene's builder, which runs during Start; they are null until then.
    /// </summary>
    private Animator _animator = null!;
    private Transform _body = null!;
    private Transform _arm = null!;

    public AnimatorTests()
    {
        _host.World.Scenes.Register("Monster", w =>
        {
            var root = w.CreateObject("Monster");
            _body = w.CreateObject("Body", root.Transform).Transform;
            _body.LocalPosition = new Vector3(0, 0, 2);
            _arm = w.CreateObject("Arm", root.Transform).Transform;
            _animator = root.AddComponent<Animator>();
            _animator.AddFloat("Charge");
            // idle bobs the body up from its rest position once a second
            _animator.AddState("Idle", new AnimationClip(1f, true, (pose, t, _) =>
                pose.SetLocalPosition(_body, pose.RestLocalPosition(_body) + new Vector3(0, t, 0))));
            // Here t is the fraction of the clip played, not seconds: 0.2 s into this 0.5 s clip
            // is 0.4, which turns the body 36 degrees.
            _animator.AddState("Hit", new AnimationClip(0.5f, false, (pose, t, _) =>
            {
                pose.SetLocalPosition(_body, new Vector3(10, 0, 0));
                pose.SetLocalEulerAngles(_body, new Vector3(0, 90 * t, 0));
            }));
            // Scales by 1 plus the parameter plus the seconds played, so a test can see in one
            // number that both reach the clip.
            _animator.AddState("Attack", new AnimationClip(1f, false, (pose, _, seconds) =>
                pose.SetLocalScale(_arm, Vector3.One * (1 + pose.Animator.GetFloat("Charge") + seconds))));
        });
        _host.Start("Monster");
    }

    private AnimatorStateInfo State => _animator.GetCurrentAnimatorStateInfo(0);

    /// <summary>
    /// Blended and accumulated floats are rarely exact, so vectors count as equal when they are
    /// less than 0.0001 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_first_state_plays_by_default_and_a_looping_clip_wraps_while_its_time_keeps_counting()
    {
        Assert.True(State.IsName("Idle"));
        _host.Step(4);
        Assert.Equal(0.5f, State.NormalizedTime, 4);
        Near(new Vector3(0, 0.5f, 2), _body.LocalPosition);

        // Fifteen frames make 1.5: the count keeps the finished loop, while the pose uses only the
        // fraction 0.5.
        _host.Step(10);
        Assert.Equal(1.5f, State.NormalizedTime, 4);
        Near(new Vector3(0, 0.5f, 2), _body.LocalPosition);
        Assert.True(State.Loop);
        Assert.Equal(1f, State.Length);
    }

    [Fact]
    public void A_looping_state_that_has_played_for_a_week_still_moves_by_each_frame()
    {
        // At 604800 a float can only move in steps of 0.0625, so adding 0.1 four times in single
        // precision would round to 0.5 instead of the 0.4 expected below.
        _animator.Play("Idle", normalizedTime: 7 * 24 * 3600f);

        _host.Step(4);

        Near(new Vector3(0, 0.4f, 2), _body.LocalPosition);
    }

    [Fact]
    public void Play_switches_at_once_restarts_even_the_same_state_and_a_clip_that_does_not_loop_holds_its_end()
    {
        _animator.Play("Hit");
        _host.Step();
        Assert.True(State.IsName("Hit"));
        Assert.False(State.IsName("Idle"));
        Assert.Equal(0.2f, State.NormalizedTime, 4);
        Near(new Vector3(10, 0, 0), _body.LocalPosition);

        // Eleven frames are 1.1 s, or 2.2 lengths of the 0.5 s clip: the time runs on while the
        // pose stays at its end, 90 degrees.
        _host.Step(10);
        Assert.Equal(2.2f, State.NormalizedTime, 4);
        Near(new Vector3(0, 90, 0), Quat.ToEuler(_body.LocalRotation));

        _animator.Play("Hit");
        _host.Step();
        Assert.Equal(0.2f, State.NormalizedTime, 4);
        // Starts halfway through the clip, and the one frame that follows adds 0.1.
        _animator.Play(Animator.StringToHash("Idle"), 0, 0.5f);
        _host.Step();
        Assert.Equal(0.6f, State.NormalizedTime, 4);
    }

    [Fact]
    public void A_cross_fade_blends_over_a_fraction_of_the_target_length_then_plays_the_target_alone()
    {
        _host.Step(2); // idle at 0.3 s
        _animator.CrossFade("Hit", 0.4f); // 0.4 of 0.5 s: a 0.2 s blend
        // The target is reported as the current state as soon as the fade starts, before a frame
        // has blended anything.
        Assert.True(State.IsName("Hit"));
        _host.Step();
        Assert.True(_animator.IsInTransition(0));
        // idle at 0.4 s gives (0, 0.4, 2); hit gives (10, 0, 0); halfway through the blend
        Near(new Vector3(5, 0.2f, 1), _body.LocalPosition);

        _host.Step();
        Assert.False(_animator.IsInTransition(0));
        Near(new Vector3(10, 0, 0), _body.LocalPosition);

        // A fade of zero length has nothing to blend and must switch without a transition.
        _animator.CrossFadeInFixedTime("Idle", 0f);
        Assert.False(_animator.IsInTransition(0));
    }

    [Fact]
    public void A_cross_fade_started_during_another_blends_from_its_target_and_drops_the_state_it_was_leaving()
    {
        // hits land faster than the reaction's blend: each one restarts "Hit" from the pose "Hit" had reached
        _host.Step(2);
        _animator.CrossFade("Hit", 0.4f);
        _host.Step();
        _animator.CrossFade("Hit", 0.4f);
        _host.Step();

        Assert.True(_animator.IsInTransition(0));
        // the old hit (0.2 s, 36 degrees) halfway to the new one (0.1 s, 18 degrees); idle no longer pulls the body back
        Near(new Vector3(10, 0, 0), _body.LocalPosition);
        Assert.Equal(27f, Quat.ToEuler(_body.LocalRotation).Y, 3);
        Assert.Equal(0.2f, State.NormalizedTime, 4);
    }

    [Fact]
    public void Float_parameters_are_read_by_name_or_hash_and_feed_the_clips()
    {
        _animator.SetFloat("Charge", 2f);
        Assert.Equal(2f, _animator.GetFloat(Animator.StringToHash("Charge")));
        _animator.Play("Attack");
        _host.Step();
        // 1 + 2 from the parameter + 0.1 s played.
        Near(Vector3.One * 3.1f, _arm.LocalScale);

        _animator.SetFloat(Animator.StringToHash("Charge"), 0.5f);
        Assert.Equal(0.5f, _animator.GetFloat("Charge"));
    }

    [Fact]
    public void Unknown_states_and_parameters_are_warned_about_and_change_nothing()
    {
        _animator.Play("Dance");
        _animator.CrossFade("Dance", 0.1f);
        _animator.SetFloat("Rage", 1f);
        // Reading an unknown parameter yields 0 and not an exception.
        Assert.Equal(0f, _animator.GetFloat("Rage"));
        _host.Step();

        Assert.True(State.IsName("Idle"));
        var warnings = _host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains("Animator on 'Monster': no state 'Dance' on layer 0 (states: Idle, Hit, Attack)", warnings);
        Assert.Contains("Animator on 'Monster': no float parameter 'Rage'", warnings);
    }

    [Fact]
    public void Speed_scales_the_clock_and_zero_freezes_the_pose()
    {
        _animator.Speed = 0f;
        var frozen = _body.LocalPosition;
        _host.Step(5);
        // The 0.1 comes from the frame played by Start; the five frozen frames add nothing.
        Assert.Equal(0.1f, State.NormalizedTime, 4);
        Assert.Equal(frozen, _body.LocalPosition);
        Assert.Equal(0f, State.Speed);

        _animator.Speed = 2f;
        _host.Step(2);
        // Two frames of 0.1 s at double speed add 0.4 to the 0.1 already played.
        Assert.Equal(0.5f, State.NormalizedTime, 4);
    }

    [Fact]
    public void A_disabled_animator_leaves_its_transforms_alone_and_resumes_where_it_stopped()
    {
        _animator.Enabled = false;
        _body.LocalPosition = new Vector3(7, 7, 7);
        _host.Step(3);
        // Three frames passed without the animator overwriting the position set by hand.
        Assert.Equal(new Vector3(7, 7, 7), _body.LocalPosition);
        Assert.Equal(0.1f, State.NormalizedTime, 4);

        _animator.Enabled = true;
        _host.Step();
        Assert.Equal(0.2f, State.NormalizedTime, 4);
        Near(new Vector3(0, 0.2f, 2), _body.LocalPosition);
    }

    [Fact]
    public void Channels_a_state_leaves_out_return_to_rest_and_channels_no_state_animates_stay_free()
    {
        _animator.Play("Hit");
        _host.Step(3);
        _body.LocalScale = new Vector3(3, 3, 3); // no clip ever scales the body
        _animator.Play("Attack");
        _host.Step();

        // Attack writes only the arm's scale, so the position and rotation left by Hit must go
        // back to their rest values, while the scale set by hand survives.
        Near(new Vector3(0, 0, 2), _body.LocalPosition);
        Assert.Equal(Quaternion.Identity, _body.LocalRotation);
        Assert.Equal(new Vector3(3, 3, 3), _body.LocalScale);
    }

    [Fact]
    public void Has_state_looks_at_layer_zero_by_hash()
    {
        Assert.True(_animator.HasState(0, Animator.StringToHash("Attack")));
        Assert.False(_animator.HasState("Entrance"));
        Assert.False(_animator.HasState(1, Animator.StringToHash("Attack")));
        // the id is pinned: it must not change from run to run the way string.GetHashCode does
        Assert.Equal(1168775091, Animator.StringToHash("Idle"));
        Assert.NotEqual(Animator.StringToHash("Idle"), Animator.StringToHash("idle"));
        // A second state of the same name and a clip of zero length throw, whereas playing an
        // unknown state only logs a warning.
        Assert.Throws<ArgumentException>(() => _animator.AddState("Idle", new AnimationClip(1, true, (_, _, _) => { })));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip(0, true, (_, _, _) => { }));
    }
}

/*
 * Drives whole scenes through RunFrame with chosen frame lengths and checks the step counts, the
 * clocks and the order of work within a frame. Real time is clamped first, then scaled into game
 * time, which is spent in fixed steps of 0.02 s up to a cap per frame. Ticker counts the hooks a
 * component receives, while the private components below expose the delta and the input that hooks
 * see. The order test needs its input set before RunFrame, because the hooks read it during the
 * frame.
 */
using Xunit;

namespace Skitter.Platform.Tests.Core;

/// <summary>The clocks and the order of one frame, and how many physics steps frames of a given length bring.</summary>
public class FrameLoopTests
{
    /// <summary>
    /// The expected steps are the clamped frame time times the scale, divided by 0.02 and summed
    /// over the frames. With 1/60 s, scale 2 and 60 frames that is 2 s of game time, so 100 steps.
    /// With 0.1 s at scale 4 each frame is worth 20 steps but runs 5, so three frames give 15.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 1f, 60, 50)]
    [InlineData(1 / 60f, 0f, 60, 0)]
    [InlineData(1 / 60f, -1f, 60, 0)]            // a negative scale freezes like 0
    [InlineData(1 / 60f, float.NaN, 60, 0)]
    [InlineData(1 / 60f, 2f, 60, 100)]
    [InlineData(1 / 60f, 0.5f, 60, 25)]
    [InlineData(0.02f, 1f, 50, 50)]               // one step per frame of exactly one step
    [InlineData(1 / 144f, 1f, 144, 50)]
    [InlineData(0.5f, 1f, 1, 5)]                  // a stall is clamped to 0.1 s
    [InlineData(0.5f, 1f, 4, 20)]
    [InlineData(0.1f, 4f, 3, 15)]                 // 20 steps' worth a frame, capped at 5
    [InlineData(float.NaN, 1f, 10, 0)]
    [InlineData(-1f, 1f, 10, 0)]
    public void Frames_bring_the_physics_steps_their_game_time_is_worth(float frame, float scale, int frames, int steps)
    {
        var scene = SceneFixture.New();
        var ticker = scene.CreateEntity("t").AddComponent<Ticker>();
        int systemSteps = 0, reported = 0;
        scene.FixedSystems.Add(dt => { systemSteps++; Assert.Equal(0.02f, dt); });
        scene.Time.TimeScale = scale;

        for (int i = 0; i < frames; i++)
        {
            scene.RunFrame(frame);
            reported += scene.StepsLastFrame;
            Assert.InRange(scene.StepsLastFrame, 0, scene.Time.MaxStepsPerFrame);
        }
        // Three independent counts must agree: the component's hook, the fixed system and the
        // scene's own report per frame.
        Assert.Equal(steps, ticker.Steps);
        Assert.Equal(steps, systemSteps);
        Assert.Equal(steps, reported);
        // Updates run once per frame even when the frame length is negative or NaN and brings no
        // step.
        Assert.Equal(frames, ticker.Updates);
        if (steps > 0) Assert.Equal(0.02f, ticker.LastFixedDelta);
    }

    [Fact]
    public void The_backlog_past_the_cap_is_dropped_and_a_frozen_game_after_it_steps_no_more()
    {
        var scene = SceneFixture.New();
        var ticker = scene.CreateEntity("t").AddComponent<Ticker>();
        scene.Time.TimeScale = 4;
        // 0.1 s at scale 4 is 0.4 s of game time, worth 20 steps. Five run and the other 15 must
        // be forgotten; if they were kept, the frozen frames below would run them.
        scene.RunFrame(0.1f);
        Assert.Equal(5, ticker.Steps);

        scene.Time.TimeScale = 0;
        scene.Run(5);
        Assert.Equal(5, ticker.Steps);

        // Back to normal speed the next step comes after a whole step of new game time, not at once.
        scene.Time.TimeScale = 1;
        scene.RunFrame(0.015f);
        Assert.Equal(5, ticker.Steps);
        // 0.015 + 0.01 = 0.025 s passes one step of 0.02 s, so the sixth step comes here.
        scene.RunFrame(0.01f);
        Assert.Equal(6, ticker.Steps);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void The_step_length_is_never_zero_or_negative(float asked)
    {
        var scene = SceneFixture.New();
        var ticker = scene.CreateEntity("t").AddComponent<Ticker>();
        scene.Time.FixedDeltaTime = asked;
        // An unusable value leaves 0.02 in force. Ten frames of 0.1 s then bring 5 steps each,
        // exactly the cap, so none of the 50 is lost.
        Assert.Equal(0.02f, scene.Time.FixedDeltaTime);
        scene.Run(10, 0.1f);
        Assert.Equal(50, ticker.Steps);
    }

    [Fact]
    public void A_cap_of_zero_steps_still_lets_the_physics_run()
    {
        var scene = SceneFixture.New();
        var ticker = scene.CreateEntity("t").AddComponent<Ticker>();
        scene.Time.MaxStepsPerFrame = 0;
        scene.Time.MaxFrameTime = -1;
        scene.Run(10, 0.04f);
        // Only a lower bound is checked: the test does not pin what the zero cap and the negative
        // frame limit are turned into.
        Assert.True(ticker.Steps > 0, "no physics step ran");
        Assert.True(scene.Time.RealTimeExact > 0, "real time ran backwards or stood still");
    }

    /// <summary>
    /// The third row tells the two orders apart: 0.5 s clamped to 0.1 and then halved gives 0.05,
    /// while halving first would give 0.25 and clamp to 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 0.05f, 0.05f)]
    [InlineData(0.05f, 0.5f, 0.05f, 0.025f)]
    [InlineData(0.5f, 0.5f, 0.1f, 0.05f)]          // the clamp applies to real time, then the scale
    [InlineData(0.05f, 0f, 0.05f, 0f)]
    [InlineData(-0.05f, 1f, 0f, 0f)]
    public void Clocks_advance_by_the_clamped_real_delta_and_the_scaled_game_delta(float real, float scale, float unscaled, float game)
    {
        var scene = SceneFixture.New();
        scene.Time.TimeScale = scale;
        // Starts at -1 so that the rows expecting a delta of 0 cannot pass unless Update has
        // really run.
        float seen = -1;
        scene.CreateEntity("t").AddComponent<DeltaReader>().Seen = d => seen = d;
        scene.RunFrame(real);
        scene.RunFrame(real);
        Assert.Equal(unscaled, scene.Time.UnscaledDeltaTime, 5);
        Assert.Equal(game, seen, 5);
        Assert.Equal(2 * unscaled, scene.Time.RealTime, 5);
        Assert.Equal(2 * game, scene.Time.Time, 5);
        Assert.Equal(2, scene.Time.FrameCount);
    }

    [Fact]
    public void One_frame_runs_input_starts_steps_hooks_routines_tweens_and_late_systems_in_that_order()
    {
        var scene = SceneFixture.New();
        var seen = new List<string>();
        scene.FixedSystems.Add(_ => seen.Add("physics"));
        scene.TweenSystems.Add(() => seen.Add("tweens"));
        scene.LateSystems.Add(() => seen.Add("late"));
        scene.FrameEnded += () => seen.Add("end");
        var recorder = scene.CreateEntity("r").AddComponent<FrameRecorder>();
        recorder.Seen = seen;
        recorder.StartRoutine(recorder.Watch());

        // The host fills the input before the frame; every hook of the frame reads it.
        scene.Input.BeginFrame();
        scene.Input.SetKey(Key.Space, true);
        scene.RunFrame(0.04f);
        // 0.04 s is worth two steps, and in each the component hook comes before the fixed
        // systems. The routine logs in this first frame, so it must already have reached its first
        // yield before the routines' turn.
        Assert.Equal(new[]
        {
            "start(space)", "fixed(space)", "physics", "fixed(space)", "physics",
            "update(space)", "routine(space)", "tweens", "late", "end",
        }, seen);

        seen.Clear();
        scene.Input.BeginFrame();
        scene.RunFrame(1 / 60f);
        Assert.Equal(new[] { "update(space)", "routine(space)", "tweens", "late", "end" }, seen); // held, no step yet

        seen.Clear();
        scene.Input.BeginFrame();
        scene.Input.SetKey(Key.Space, false);
        // The 1/60 s left from the frame before plus this one make about 0.033 s, enough for one
        // step.
        scene.RunFrame(1 / 60f);
        Assert.Equal(new[] { "fixed()", "physics", "update()", "routine()", "tweens", "late", "end" }, seen);
    }

    private sealed class DeltaReader : Component, IUpdate
    {
        public Action<float> Seen;
        public void Update() => Seen?.Invoke(Time.DeltaTime);
    }

    private sealed class FrameRecorder : Component, IStart, IFixedUpdate, IUpdate
    {
        public List<string> Seen;
        private string Keys => Scene.Input.IsHeld(Key.Space) ? "space" : "";
        public void Start() => Seen.Add($"start({Keys})");
        public void FixedUpdate() => Seen.Add($"fixed({Keys})");
        public void Update() => Seen.Add($"update({Keys})");

        public System.Collections.IEnumerator Watch()
        {
            while (true)
            {
                yield return null;
                Seen.Add($"routine({Keys})");
            }
        }
    }
}

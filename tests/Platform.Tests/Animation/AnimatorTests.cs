/*
 * Plays the beetle's controller on an Animator through real scene frames and checks the clip
 * chosen, the picture shown, the events fired and the errors reported. A test makes a scene and a
 * beetle from the fixture, sets parameters, and then runs frames; the choice of clip shows only
 * after a frame has run. The first frame on a new clip shows picture 0, and game time counts
 * towards the next picture from there. The expected numbers all follow from the beetle's file:
 * walk_down has four pictures at 10 a second, with events on 1 and 3.
 */
using Xunit;
namespace Skitter.Platform.Tests.Animation;

/// <summary>The Animator playing the beetle's controller through real scene frames.</summary>
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Half the time of one picture at 10 a second, so a walking picture lasts exactly two scene
    /// frames.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly AnimationFixture files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// Sets all four parameters at once, so no value from an earlier step can decide the next clip.
    /// </summary>
    private static void Set(Animator a, float h, float v, float speed, bool die = false)
    {
        a.SetFloat("Horizontal", h);
        a.SetFloat("Vertical", v);
        a.SetFloat("Speed", speed);
        a.SetBool("Die", die);
    }

    /// <summary>
    /// Rules are tried in file order. For (0.7, 0.7) vertical does not dominate, so both vertical
    /// walks fail; horizontal is not below 0, so walk_side_left fails too and walk_side is left. At
    /// speed 0.005 every walk fails, and idle_up needs a walk_up or idle_up already playing, so the
    /// default is used.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false, "idle_down", false)]       // nothing set: the default
    [InlineData(0f, 1f, 1f, false, "walk_up", false)]
    [InlineData(0.3f, -0.9f, 1f, false, "walk_down", false)]  // vertical dominates
    [InlineData(0.9f, 0.3f, 1f, false, "walk_side", false)]
    [InlineData(-0.9f, -0.3f, 1f, false, "walk_side_left", true)]
    [InlineData(0.7f, 0.7f, 1f, false, "walk_side", false)]   // a tie is not dominance: side wins
    [InlineData(0f, 1f, 0.005f, false, "idle_down", false)]   // under the speed threshold
    [InlineData(-1f, 0f, 1f, true, "die", false)]             // death trumps walking
    public void The_first_rule_that_holds_picks_the_clip_and_its_mirroring(float h, float v, float speed, bool die, string clip, bool flipped)
    {
        var scene = files.NewScene();
        var (animator, sprite, _) = files.Beetle(scene);
        Set(animator, h, v, speed, die);
        scene.RunFrame(Frame);

        Assert.Equal(clip, animator.CurrentClipName);
        Assert.Equal(flipped, sprite.FlipX);
        Assert.Same(animator.CurrentClip.Frames[0], sprite.Sprite);
    }

    /// <summary>
    /// The idle rules look at the clip that is playing, not at the axes. (-1, 0.2) walks as
    /// walk_side_left and so idles as idle_side_left; walking down has no idle rule of its own and
    /// ends at the default, idle_down.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "idle_up", false)]
    [InlineData(0f, -1f, "idle_down", false)]
    [InlineData(1f, 0f, "idle_side", false)]
    [InlineData(-1f, 0.2f, "idle_side_left", true)]
    public void Stopping_idles_facing_the_way_the_last_walk_went(float h, float v, string idle, bool flipped)
    {
        var scene = files.NewScene();
        var (animator, sprite, _) = files.Beetle(scene);
        Set(animator, h, v, 1f);
        scene.RunFrame(Frame);
        scene.RunFrame(Frame);
        // The game zeroes the axes when the stick is let go; the facing must survive that.
        Set(animator, 0f, 0f, 0f);
        scene.RunFrame(Frame);
        // The first frame switches to the idle and this one must keep it. It holds only because
        // each idle rule lists its own clip as well as the walk; without that the beetle would
        // turn to idle_down here.
        scene.RunFrame(Frame);

        Assert.Equal(idle, animator.CurrentClipName);
        Assert.Equal(flipped, sprite.FlipX);
    }

    [Fact]
    public void Frames_advance_at_the_clip_rate_in_game_time_stand_still_when_frozen_and_restart_on_a_new_clip()
    {
        var scene = files.NewScene();
        var (animator, sprite, _) = files.Beetle(scene);
        Set(animator, 0f, -1f, 1f);
        var seen = new List<int>();
        for (int i = 0; i < 10; i++) { scene.RunFrame(Frame); seen.Add(animator.CurrentFrame); }
        // 10 fps at 0.05 s a frame: each picture stays two frames; the first frame starts the clip.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2, 3, 3, 0, 0 }, seen);
        Assert.Equal("Sprites/walk_down_0", sprite.Sprite.Path);

        scene.RunFrame(Frame);
        scene.RunFrame(Frame); // half-way through frame 1
        scene.Time.TimeScale = 0f;
        // At normal speed these 30 frames would last 1.5 s, or 15 pictures; at time scale 0 none
        // may pass.
        for (int i = 0; i < 30; i++) scene.RunFrame(Frame);
        Assert.Equal(1, animator.CurrentFrame);
        scene.Time.TimeScale = 1f;
        scene.RunFrame(Frame); // the half frame left before freezing is not lost
        Assert.Equal(2, animator.CurrentFrame);
        Assert.Equal("Sprites/walk_down_2", sprite.Sprite.Path);

        // The clip stands at picture 2. One frame on the side walk and one back must start
        // walk_down from 0 and not carry on from where it was.
        Set(animator, 1f, 0f, 1f);
        scene.RunFrame(Frame);
        Set(animator, 0f, -1f, 1f);
        scene.RunFrame(Frame);
        Assert.Equal("walk_down", animator.CurrentClipName);
        Assert.Equal(0, animator.CurrentFrame);
    }

    /// <summary>
    /// Each row adds up to one second of game time after the start: 60 x 1/60, 20 x 0.05, 2 x 0.1 x
    /// 5 and 4 x 0.1 x 2.5. The outcome must therefore be the same for all of them.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 1f, 60)]
    [InlineData(0.05f, 1f, 20)]
    [InlineData(0.1f, 5f, 2)]     // each frame passes five animation frames
    [InlineData(0.1f, 2.5f, 4)]   // and two and a half: the leftover carries over
    public void Events_fire_once_per_animation_frame_passed_in_order_however_long_the_frames(float frameLength, float timeScale, int frames)
    {
        var scene = files.NewScene();
        var (animator, sprite, feet) = files.Beetle(scene);
        Set(animator, 0f, -1f, 1f);
        // Run at normal speed before the time scale changes, so the second being measured starts
        // at picture 0 with nothing used up.
        scene.RunFrame(frameLength); // starts walk_down at its first frame
        scene.Time.TimeScale = timeScale;
        for (int i = 0; i < frames; i++) scene.RunFrame(frameLength);

        // One second at 10 fps passes frames 1..10 of a 4-frame loop: left foot on 1, right on 3.
        Assert.Equal(new[] { "L", "R", "L", "R", "L" }, feet.Calls);
        // Ten steps through a loop of four pictures go round twice and two further, ending on
        // picture 2.
        Assert.Equal(2, animator.CurrentFrame);
        Assert.Equal("Sprites/walk_down_2", sprite.Sprite.Path);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_frame_and_fires_its_event_once()
    {
        var scene = files.NewScene();
        var (animator, sprite, feet) = files.Beetle(scene);
        animator.SetBool("Die", true);
        scene.Time.TimeScale = 5f;
        // The first frame starts the clip and the next moves 0.5 s, past the whole 0.3 s of it.
        // The event on the last picture must still fire, and the frames after that must not fire
        // it again.
        for (int i = 0; i < 10; i++) scene.RunFrame(0.1f);

        Assert.Equal(new[] { "dead" }, feet.Calls);
        Assert.True(animator.IsClipFinished);
        Assert.Equal("Sprites/die_2", sprite.Sprite.Path);
    }

    [Fact]
    public void An_event_no_component_answers_fails_at_bind_time_naming_the_file_clip_and_frame()
    {
        // Frame 2 exists in this clip, so the file itself is valid. The fault shows only when the
        // Animator looks for a_Missing on the components of its entity.
        files.WriteAnimation("Broken", """
        { "parameters": {},
          "clips": [{ "name": "walk", "frames": ["Sprites/walk_side_0", "Sprites/walk_side_1", "Sprites/walk_side_0"], "fps": 8,
                      "events": [{ "frame": 2, "method": "a_Missing" }] }],
          "default": "walk" }
        """);
        var scene = files.NewScene();
        var (animator, sprite, _) = files.Beetle(scene, "Animations/Broken");

        var error = Assert.Throws<AnimationDataException>(() => animator.Bind());
        Assert.Equal("Animations/Broken.json", error.File);
        Assert.Equal("$.clips[0].events[0]", error.Location);
        Assert.Contains("frame 2 of clip 'walk'", error.Message);
        Assert.Contains("a_Missing", error.Message);
        // FootLog is on the entity but has no such method, and naming it tells the reader where
        // the search was made.
        Assert.Contains("FootLog", error.Message);

        // Left to bind by itself, the same entity logs the error and stands still; the frame loop goes on.
        using var log = new LogCapture();
        var (quiet, quietSprite, _) = files.Beetle(scene, "Animations/Broken");
        for (int i = 0; i < 5; i++) scene.RunFrame(Frame);
        Assert.NotNull(quiet.Error);
        Assert.Null(quietSprite.Sprite);
        var lines = log.About("Animations/Broken.json");
        // Five frames with two broken beetles in the scene give a single line, so a failed bind is
        // not tried and logged again on each frame.
        Assert.Single(lines);
        Assert.Equal(LogLevel.Error, lines[0].Level);
        Assert.Contains("a_Missing", lines[0].Message);
    }

    [Fact]
    public void An_unknown_or_mistyped_parameter_warns_once_and_changes_nothing()
    {
        using var log = new LogCapture();
        var scene = files.NewScene();
        var (animator, _, _) = files.Beetle(scene);
        for (int i = 0; i < 3; i++) animator.SetFloat("Speeed", 1f);
        // Reading the unknown name gives 0 and adds no line of its own: the three sets and this
        // read together must leave one warning.
        Assert.Equal(0f, animator.GetFloat("Speeed"));
        animator.SetBool("Speed", true);
        animator.SetBool("Speed", true);
        animator.SetFloat("Vertical", 1f);
        scene.RunFrame(Frame);

        Assert.Single(log.About("'Speeed'"));
        Assert.Single(log.About("'Speed' is a float parameter"));
        Assert.All(log.About("Animations/Beetle.json"), l => Assert.Equal(LogLevel.Warning, l.Level));
        // The refused SetBool left Speed at 0, while the valid SetFloat on Vertical went through.
        // With no speed the beetle stays on idle_down although it points up.
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Equal(1f, animator.GetFloat("Vertical"));
        Assert.Equal("idle_down", animator.CurrentClipName);
    }

    [Fact]
    public void Playing_with_events_and_clip_changes_allocates_nothing_per_frame()
    {
        var scene = files.NewScene();
        var (animator, _, feet) = files.Beetle(scene);
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The direction changes every 30 frames, which is half a second or five pictures.
                // That is long enough for walk_down to fire both of its events before the clip
                // changes.
                bool side = (i / 30) % 2 == 1;
                animator.SetFloat("Horizontal", side ? -1f : 0f);
                animator.SetFloat("Vertical", side ? 0f : -1f);
                animator.SetFloat("Speed", 1f);
                scene.RunFrame(1 / 60f);
            }
        }
        // The warm-up walks each way twice, so loading, binding and other first-time work are done
        // before anything is measured.
        Play(120);
        int before = feet.Count;
        // The counter covers the current thread only, so tests running beside this one do not add
        // to it.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Play(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // Without this check a clip that stood still would pass as free of allocations.
        Assert.True(feet.Count > before, "the events must have fired while measuring");
        Assert.Equal(0, allocated);
    }
}

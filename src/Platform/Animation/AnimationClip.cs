namespace Skitter.Platform.Animation;

/// <summary>A named run of sprite frames played at a fixed rate, with the events called at its frames.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, Texture[] frames, string[] framePaths, float fps, bool loop, bool flipX, AnimationEvent[] events)
    {
        Name = name;
        this.frames = frames;
        FramePaths = framePaths;
        FramesPerSecond = fps;
        FrameDuration = 1.0 / fps;
        Loop = loop;
        FlipX = flipX;
        Events = events;
    }

    internal readonly Texture[] frames;

    public string Name { get; }
    public IReadOnlyList<Texture> Frames => frames;
    public IReadOnlyList<string> FramePaths { get; }
    public int FrameCount => frames.Length;
    public float FramesPerSecond { get; }

    /// <summary>Game seconds each frame stays on screen; kept in double so long loops do not drift.</summary>
    public double FrameDuration { get; }

    /// <summary>A looping clip wraps to its first frame; one that does not holds its last frame.</summary>
    public bool Loop { get; }

    /// <summary>Mirrors the frames, so one set of side frames serves both left and right.</summary>
    public bool FlipX { get; }

    public IReadOnlyList<AnimationEvent> Events { get; }

    public override string ToString() => Name;
}

/// <summary>A method called by name on the entity's components when a clip enters a frame.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(int frame, string method, string location)
    {
        Frame = frame;
        Method = method;
        Location = location;
    }

    public int Frame { get; }

    /// <summary>A parameterless method, "a_LeftFootPrint".</summary>
    public string Method { get; }

    /// <summary>Where the event is written in its file ("$.clips[2].events[0]"), for error messages.</summary>
    public string Location { get; }
}

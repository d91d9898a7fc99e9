using Skitter.Platform;

namespace Skitter.Services;

/// <summary>One effect of the sound list: its clip, the name it is asked for by, the source it plays on and how many of its plays may overlap.</summary>
public sealed class Sound
{
    public AudioClip clip;
    /// <summary>Other takes of the same sound: a play picks one of the clip and these, never the one heard last.</summary>
    public AudioClip[] variants;
    public SoundName name;
    /// <summary>True: plays on the manager's normal source; false: on its effects source.</summary>
    public bool isNormal;
    public int maxSimultaneousSounds = 1;
    /// <summary>The entry's loudness against the others, 0 to 1 (the mix).</summary>
    public float volume = 1f;
    /// <summary>Each play's speed is off by up to this share either way (0.03: ±3 %), so repeats do not sound alike.</summary>
    public float pitchSpread;
    /// <summary>Each play's level is off by up to this share either way.</summary>
    public float levelSpread;
}

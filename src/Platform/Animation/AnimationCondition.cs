namespace Skitter.Platform.Animation;

internal enum ConditionKind { Is, Compare, Dominant, Playing }

/// <summary>One test of a state rule, compiled from the file so that choosing a clip allocates nothing.</summary>
internal readonly struct AnimationCondition
{
    public readonly ConditionKind Kind;
    public readonly int Param;          // the tested parameter; for Dominant, the one that must win
    public readonly int Other;          // Dominant: the parameter it must beat
    public readonly bool Abs;
    public readonly bool HasGreater, HasLess;
    public readonly float Greater, Less;
    public readonly bool Value;         // Is: the expected boolean
    public readonly bool[] Clips;       // Playing: indexed by clip

    private AnimationCondition(ConditionKind kind, int param, int other, bool abs, bool hasGreater, float greater,
        bool hasLess, float less, bool value, bool[] clips)
    {
        Kind = kind; Param = param; Other = other; Abs = abs;
        HasGreater = hasGreater; Greater = greater; HasLess = hasLess; Less = less;
        Value = value; Clips = clips;
    }

    public static AnimationCondition Is(int param, bool value) => new(ConditionKind.Is, param, -1, false, false, 0, false, 0, value, null);

    public static AnimationCondition Compare(int param, bool abs, bool hasGreater, float greater, bool hasLess, float less) =>
        new(ConditionKind.Compare, param, -1, abs, hasGreater, greater, hasLess, less, false, null);

    public static AnimationCondition Dominant(int param, int over) => new(ConditionKind.Dominant, param, over, true, false, 0, false, 0, false, null);

    public static AnimationCondition Playing(bool[] clips) => new(ConditionKind.Playing, -1, -1, false, false, 0, false, 0, false, clips);

    public bool Holds(float[] values, int currentClip)
    {
        switch (Kind)
        {
            case ConditionKind.Is:
                return (values[Param] != 0f) == Value;
            case ConditionKind.Compare:
                float v = Abs ? MathF.Abs(values[Param]) : values[Param];
                return (!HasGreater || v > Greater) && (!HasLess || v < Less);
            case ConditionKind.Dominant:
                return MathF.Abs(values[Param]) > MathF.Abs(values[Other]);
            default:
                return currentClip >= 0 && Clips[currentClip];
        }
    }
}

/// <summary>A rule of the state list: its clip plays when every condition holds (and no earlier rule matched).</summary>
internal readonly struct AnimationState
{
    public readonly int Clip;
    public readonly AnimationCondition[] When;

    public AnimationState(int clip, AnimationCondition[] when) { Clip = clip; When = when; }

    public bool Matches(float[] values, int currentClip)
    {
        for (int i = 0; i < When.Length; i++) if (!When[i].Holds(values, currentClip)) return false;
        return true;
    }
}

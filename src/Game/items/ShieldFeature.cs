namespace Skitter;

/// <summary>Parameters of one shield power-up.</summary>
[Serializable]
public struct ShieldFeature
{
    public bool canBeBroken;
    public float time;
}

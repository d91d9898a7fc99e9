namespace Skitter.Items;

/// <summary>Parameters of one shield power-up: whether the first deadly contact breaks it, and how long it lasts.</summary>
[Serializable]
public struct ShieldFeature
{
    public bool canBeBroken;
    public float time;

    public ShieldFeature(float time, bool broken)
    {
        this.time = time;
        canBeBroken = broken;
    }
}

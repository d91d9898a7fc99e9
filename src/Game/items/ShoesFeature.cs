namespace Skitter.Items;

/// <summary>Parameters of one speed power-up: how long, and the factor on the player's speed.</summary>
[Serializable]
public struct ShoesFeature
{
    public float time;
    public float speed;

    public ShoesFeature(float time, float speed)
    {
        this.time = time;
        this.speed = speed;
    }
}

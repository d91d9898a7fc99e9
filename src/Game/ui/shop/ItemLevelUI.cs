using Skitter.Platform;

namespace Skitter.UI;

/// <summary>A shop row's stars: the first <c>level</c> lit, the rest unlit.</summary>
public sealed class ItemLevelUI : Component
{
    public Texture lockedLevel;
    public Texture unlockedLevel;
    public UIImage[] stars = Array.Empty<UIImage>();

    /// <summary>Lights the first <paramref name="level"/> stars (all of them for a level above their number, none below 1).</summary>
    public void SetLevel(int level)
    {
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].Sprite = i < level ? unlockedLevel : lockedLevel;
    }
}

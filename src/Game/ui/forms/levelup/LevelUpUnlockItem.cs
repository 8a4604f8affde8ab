using Engine;
using Engine.UI;

/// <summary>One icon cell of the level-up form's list of things the new level made unlockable.</summary>
public class LevelUpUnlockItem : Behaviour
{
    public Image? unlockIcon;

    /// <summary>"0" as atlas or sprite leaves the image without a sprite.</summary>
    public void UpdateIcon(string atlasName, string spriteName)
    {
        if (unlockIcon == null) return;
        unlockIcon.Sprite = atlasName == "0" || spriteName == "0" ? null : AtlasManager.Instance.GetAtlasSprite(atlasName, spriteName);
    }
}

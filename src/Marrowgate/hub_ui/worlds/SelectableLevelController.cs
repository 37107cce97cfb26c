using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>One world's tile of the world selection: its picture, grey with a lock while the world is locked in the current mode.</summary>
public sealed class SelectableLevelController : Component
{
    public GameObject? lockObject;
    public Image? displayImage;
    public Color grayColor = new(0.35f, 0.35f, 0.38f);

    public ScriptableGameWorld? World { get; private set; }
    public bool IsUnlocked { get; private set; }

    public void Initialize(ScriptableGameWorld world)
    {
        if (displayImage is not null) displayImage.Sprite = world.DisplaySprite;
        var unlocked = world.GetUnlockedStatus(GameWorldManager.CurrentModeSuffix);
        lockObject?.SetActive(!unlocked);
        IsUnlocked = unlocked;
        if (displayImage is not null) displayImage.Color = unlocked ? Color.White : grayColor;
        World = world;
    }
}

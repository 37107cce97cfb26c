using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Engine.UI;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.UI;

/// <summary>
/// One reward drawn as a tile: its rarity frame, its picture, a name line and a value line. It waits unseen until
/// its row reveals it; collected loot on the win screen then sells itself into the currency bar.
/// </summary>
public sealed class RewardTile : Component
{
    public static readonly Vector2 Size = new(170f, 214f);
    public const float Spacing = 14f;
    public const float EntranceSeconds = 0.3f;
    public const float SellDelaySeconds = 0.25f;
    public const float SellSeconds = 0.5f;

    public OnScreenReward Reward { get; private set; } = null!;
    public Image? frame, picture;
    public Label? title, value;

    /// <summary>Whether its entrance has been asked for.</summary>
    public bool Activated { get; private set; }

    public static RewardTile Create(Transform row, OnScreenReward reward)
    {
        var rect = UIKit.Rect(row, "Reward " + reward.GetType().Name, new Vector2(0f, 0.5f), Vector2.Zero, Size);
        var tile = rect.AddComponent<RewardTile>();
        tile.Reward = reward;
        tile.frame = rect.AddComponent<Image>();
        tile.frame.Sprite = reward.FrameSprite;
        tile.frame.CornerRadius = 22f;
        var picture = UIKit.Rect(rect.Transform, "Picture", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(112f, 112f)).AddComponent<Image>();
        picture.Sprite = reward.DisplaySprite;
        picture.RaycastTarget = false;
        picture.GameObject.SetActive(reward.DisplaySprite.Length > 0);
        tile.picture = picture;
        tile.title = TileLabel(rect.Transform, "Title", 0.08f, reward.TileTitle, 26f);
        tile.value = TileLabel(rect.Transform, "Value", 0.86f, reward.TileValue, 30f);
        // A loot tile's value is cash: its inline icon comes from the cash glyphs.
        if (reward is OnScreenRewardLoot) tile.value.SpriteSheet = Managers.CurrencyManager.Instance?.Cash.TextMeshSpriteAsset;
        rect.Transform.LocalScale = Vector3.Zero;
        return tile;
    }

    static Label TileLabel(Transform parent, string name, float y, string text, float fontSize)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, y), Vector2.Zero, new Vector2(Size.X - 12f, 40f), text, fontSize, Color.White, bold: true);
        label.AutoSize = true;
        label.MaxFontSize = fontSize;
        label.MinFontSize = 14f;
        return label;
    }

    /// <summary>Stands shown at once, without its entrance (a tile on an offer rather than a reveal).</summary>
    public RewardTile Show()
    {
        Activated = true;
        Transform.LocalScale = Vector3.One;
        return this;
    }

    /// <summary>Plays its entrance; at its end a tile that sells does so after a short beat.</summary>
    public async void ActivateThis()
    {
        if (Activated) return;
        Activated = true;
        _ = Transform.DoScale(1f, EntranceSeconds).SetEase(Ease.OutBack);
        await Wait.Seconds(EntranceSeconds, this);
        if (!IsAlive || !Reward.SellsAfterEntrance) return;
        await Wait.Seconds(SellDelaySeconds, this);
        if (!IsAlive) return;
        if (value is not null) value.Color = UIKit.GoodColor;
        _ = Transform.DoScale(0.85f, SellSeconds).SetEase(Ease.InOutQuad);
        await Wait.Seconds(SellSeconds, this);
        if (!IsAlive) return;
        var at = GetComponent<RectTransform>()!.ScreenRect.Center;
        Reward.Sell(new Vector3(at.X, at.Y, 0f));
    }

    protected override void OnDestroy()
    {
        Transform.DoKill();
        Reward?.OnDestroyed();
    }
}

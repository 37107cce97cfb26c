/*
 * Makes the coin model for a prize name on first request and returns the same template from then
 * on, looking up its rarity through the CurrencyManager.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;

namespace Marrowgate.Content;

/// <summary>The coins a prize wheel shows for currency prizes: a disc in the currency's rarity colour, made once per game.</summary>
public static class CurrencyModelTemplates
{
    sealed class Made
    {
        public readonly Dictionary<string, GameObject> ByName = new(StringComparer.Ordinal);
    }

    public static GameObject Coin(string name)
    {
        var made = HostState<Made>.Current.ByName;
        if (made.TryGetValue(name, out var template)) return template;
        // A name matches as "wheel_" plus the currency's ID or as its SpinWheelPrefab, and the
        // first match wins. Without a manager or a match the rarity is 0, which gives the gold
        // coin, and that result is kept under the name too.
        var rarity = CurrencyManager.Instance?.AllCurrencies.FirstOrDefault(c => "wheel_" + c.ID == name || c.SpinWheelPrefab == name)?.CurrencyRarity ?? 0;
        var root = GameObject.CreateTemplate(name);
        var coin = new GameObject("Coin", root.Transform).AddComponent<ShapeRenderer>();
        coin.Shape = PrimitiveShape.Cylinder;
        coin.Size = new Vector3(1f, 0.15f, 1f);
        coin.Color = rarity == 0 ? new Color(1f, 0.82f, 0.25f) : GeneralGameplay.PickupTemplates.RarityColor(rarity);
        coin.Emission = (coin.Color * 0.25f) with { A = 1f };
        coin.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        made[name] = root;
        return root;
    }
}

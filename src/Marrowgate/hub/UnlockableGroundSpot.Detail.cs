using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Tweens;
using Marrowgate.Engine.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

public sealed partial class UnlockableGroundSpot
{
    /// <summary>
    /// One price line of a spot in one currency. <see cref="NumberOn"/> is what is still to pay once the flying
    /// skulls have landed; <see cref="NumberPaydown"/> is what left the balance and is still in the air.
    /// </summary>
    public sealed class UnlockableGroundSpotDetail
    {
        public const string LabelFormat = "{0}<size=0.8>/{1}";
        public const float FadeSeconds = 0.25f;
        public const float ShrinkSeconds = 0.5f;

        public string ID = "";
        public ScriptableCurrency? Currency;
        public int NumberRequired;
        public Image? DisplayCurrencyImage;
        public Label? DisplayNumber;

        public int NumberOn;
        public int NumberPaydown;
        CanvasGroup? fadeGroup;
        bool hasInitialized;

        /// <summary>Raised with the line's <see cref="NumberOn"/> after every change.</summary>
        public event Action<UnlockableGroundSpotDetail, int>? OnNumberChanged;

        /// <summary>What the record keeps: the skulls in flight were already taken from the balance, so they count as paid.</summary>
        public int NumberToSave => NumberOn - NumberPaydown;

        public void SetNumberOn(int number)
        {
            var label = DisplayNumber?.GameObject;
            if (label.IsLive())
            {
                if (!hasInitialized)
                {
                    hasInitialized = true;
                    fadeGroup = label!.GetComponent<CanvasGroup>() ?? label.AddComponent<CanvasGroup>();
                    fadeGroup.Alpha = number <= 0 ? 0f : 1f;
                    if (number <= 0) label.SetActive(false);
                }
                else if (number <= 0 && fadeGroup is not null) Hide(label!, fadeGroup);
            }
            NumberOn = number;
            if (DisplayNumber is not null)
                DisplayNumber.Text = string.Format(CultureInfo.InvariantCulture, LabelFormat, Math.Clamp(NumberRequired - NumberOn, 0, NumberRequired), NumberRequired);
            OnNumberChanged?.Invoke(this, NumberOn);
        }

        static void Hide(GameObject label, CanvasGroup group)
        {
            var scale = label.Transform.LocalScale;
            Tween.Sequence()
                .Append(group.DoFade(0f, FadeSeconds))
                .Append(Tween.Float(scale.Y, 0f, ShrinkSeconds, y => label.Transform.LocalScale = new Vector3(scale.X, y, scale.Z)))
                .AppendCallback(() => label.SetActive(false));
        }
    }
}

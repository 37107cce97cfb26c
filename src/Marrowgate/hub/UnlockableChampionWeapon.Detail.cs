using System.Globalization;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay;

public sealed partial class UnlockableChampionWeapon
{
    /// <summary>
    /// One price line of the altar in one currency, kept under its own preferences key. <see cref="NumberOn"/> is what
    /// is still to pay once the flying skulls have landed; <see cref="NumberPaydown"/> is what left the purse and is
    /// still in the air.
    /// </summary>
    public sealed class UnlockableGroundSpotDetail
    {
        public const string LabelFormat = "{0}<size=55%>/{1}";

        /// <summary>The line's preferences key.</summary>
        public string ID = "";
        public ScriptableCurrency? Currency;
        public int NumberRequired;
        public Image? DisplayCurrencyImage;
        public Label? DisplayNumber;

        public int NumberOn;
        public int NumberPaydown;

        /// <summary>Raised with the line's <see cref="NumberOn"/> after every change.</summary>
        public event Action<UnlockableGroundSpotDetail, int>? OnNumberChanged;

        /// <summary>What the key keeps: the skulls in the air already left the purse, so they count as paid.</summary>
        public int NumberToSave => NumberOn - NumberPaydown;

        public void SetNumberOn(int number)
        {
            NumberOn = number;
            if (DisplayNumber is not null)
                DisplayNumber.Text = string.Format(CultureInfo.InvariantCulture, LabelFormat, Math.Clamp(NumberRequired - NumberOn, 0, NumberRequired), NumberRequired);
            OnNumberChanged?.Invoke(this, NumberOn);
        }
    }
}

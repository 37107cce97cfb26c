using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The merge popup's line of a perk's new text.</summary>
public sealed class NewStatDisplay : Component
{
    public const float ShowTime = 0.25f;

    public Label? text;

    public bool IsActive { get; private set; }

    public async Task DoAnimation(PremiumArmorStat stat, int level)
    {
        IsActive = true;
        if (text is not null) text.Text = PremiumArmorStat.GetAttributeName(stat.ThisStat, level);
        await Wait.Seconds(ShowTime, this);
    }

    /// <summary>A line without text: only the beat plays.</summary>
    public async Task DoAnimation(ArmorStat stat)
    {
        IsActive = true;
        await Wait.Seconds(ShowTime, this);
    }
}

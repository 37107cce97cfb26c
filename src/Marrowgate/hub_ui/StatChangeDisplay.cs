/*
 * Fills a popup line's labels, waits briefly, then rewrites the ending label each frame until the
 * target is reached. IsActive goes up at the start and stays up; IsScaling is true only while the
 * number moves.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>A line of the merge popup that counts from one value to another in one second.</summary>
public sealed class StatChangeDisplay : Component
{
    public const float ScaleDelay = 0.2f;

    public Label? title, startingValue, endingValue;

    public bool IsActive { get; private set; }
    public bool IsScaling { get; private set; }

    public Task DoAnimation(ArmorStat stat, float from, float to, string name) => DoAnimation(from, to, name, stat.IsPercentageChange);

    public async Task DoAnimation(float from, float to, string name, bool isPercent)
    {
        if (title is not null) title.Text = name;
        if (startingValue is not null) startingValue.Text = FormatString(from, isPercent);
        // Shows the starting value too, so the result isn't revealed during the delay.
        if (endingValue is not null) endingValue.Text = FormatString(from, isPercent);
        IsActive = true;
        await Wait.Seconds(ScaleDelay, this);
        IsScaling = true;
        var value = from;
        // The whole distance serves as the speed per second: 10 to 30 moves 20 a second, or 2 in a
        // 0.1-second frame.
        var step = MathF.Abs(to - from);
        while (value != to)
        {
            var move = step * Time.DeltaTime;
            // Landing exactly on the target ends the loop; plain steps could overshoot and swing
            // around it.
            value = MathF.Abs(to - value) <= move ? to : value + MathF.Sign(to - value) * move;
            if (endingValue is not null) endingValue.Text = FormatString(value, isPercent);
            await Wait.NextFrame(this);
        }
        IsScaling = false;
    }

    /// <summary>
    /// Percentages arrive as fractions: 0.125 gives "12.5%", 0.2 gives "20%".
    /// </summary>
    public static string FormatString(float val, bool isPercent) =>
        isPercent
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.#}", val * 100f) + "%"
            : string.Format(CultureInfo.InvariantCulture, "{0:0}", val);
}

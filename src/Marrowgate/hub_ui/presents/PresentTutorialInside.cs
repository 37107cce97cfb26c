using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The pointers inside the presents screens while the present tutorial has sent the player there: the hand on the
/// first slot, then on the detail's gem button, each in front of whatever else waits.
/// </summary>
public static class PresentTutorialInside
{
    public const string Key = "PresentTutorialInside";
    public const int PointerPriority = 99;

    public static bool IsArmed => Prefs.GetInt(Key, 0) == 1;

    /// <summary>Puts the hand on the object's button when the tutorial is armed; the marker, or none.</summary>
    public static SimpleButtonTutorial? Point(GameObject button)
    {
        if (!IsArmed || PlayerController.Instance?.PlayerTutorialController is not { } pointers) return null;
        var marker = button.GetComponent<SimpleButtonTutorial>() ?? button.AddComponent<SimpleButtonTutorial>();
        pointers.EnqueueTutorialTarget(marker, PointerPriority);
        pointers.ForceLastAddedTutorial();
        return marker;
    }
}

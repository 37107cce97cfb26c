using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// What the pickups ask of the level's services: an object from the scene's pool and the seeded level of a
/// dropped weapon. Without a pool a beam is made from its template, and a dropped weapon has level 1, so a
/// pickup works in any scene.
/// </summary>
public static class PickupLinks
{
    /// <summary>An object of the pool tag at a position under a parent; null when there is none.</summary>
    public static Func<string, Vector3, Transform?, GameObject?> SpawnFromPool = FromTemplate;

    /// <summary>The level a weapon dropped with a roll's seed gets.</summary>
    public static Func<int, int> RandomWeaponLevel = _ => 1;

    static GameObject? FromTemplate(string tag, Vector3 position, Transform? parent) =>
        GameObject.Instantiate(PickupTemplates.Beam(tag), position, Quaternion.Identity, parent);

    public static void Reset()
    {
        SpawnFromPool = FromTemplate;
        RandomWeaponLevel = _ => 1;
    }
}

/*
 * Holds one cast's result, which SightIteration.SetRay copies field by field into its parallel
 * arrays.
 */
using System.Numerics;

namespace FOW;

/// <summary>One ray cast in the fog plane.</summary>
public struct SightRay
{
    public bool hit;
    public Vector2 point;
    public float distance;
    public float angle;
    public Vector2 normal;
    public Vector2 direction;

    /// <summary>
    /// Leaves angle as it was, so that field has to be assigned separately.
    /// </summary>
    public void SetData(bool _hit, Vector2 _point, float _distance, Vector2 _normal, Vector2 _direction)
    {
        hit = _hit;
        point = _point;
        distance = _distance;
        normal = _normal;
        direction = _direction;
    }
}

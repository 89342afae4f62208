using System.Numerics;
using Tallygrid.Engine;

namespace Kro_Animation;

/// <summary>
/// Spins its object continuously: every physics step, while active, it turns by <see cref="_value"/>
/// degrees (z: the on-screen turn of the flat UI). The speed follows the physics step rate.
/// </summary>
public sealed class RotateLoop : SceneComponent
{
    /// <summary>Euler degrees turned per physics step.</summary>
    internal Vector3 _value;

    /// <summary>Whether it turns: true while active.</summary>
    internal bool _isUpdate;

    protected override void OnEnable() => _isUpdate = true;

    protected override void OnDisable() => _isUpdate = false;

    protected override void FixedUpdate()
    {
        if (_isUpdate)
        {
            Transform.Rotation += _value.Z;
        }
    }
}

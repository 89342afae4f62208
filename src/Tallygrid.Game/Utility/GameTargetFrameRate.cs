using Tallygrid.Engine;

namespace Tallygrid.Utility;

/// <summary>Asks the host for a frame rate on first start.</summary>
public sealed class GameTargetFrameRate : SceneComponent
{
    /// <summary>Frames per second to aim for.</summary>
    internal int _targetFrameRate = 60;

    protected override void Start() => Runtime.Screen.TargetFrameRate = _targetFrameRate;
}

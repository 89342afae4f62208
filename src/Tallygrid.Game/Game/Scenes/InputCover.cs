using Tallygrid.Engine;

namespace Tallygrid.Game.Scenes;

/// <summary>
/// Marks a full-screen layer that owns all input while it is active: the ads' full-screen panels
/// (interstitial, rewarded video, app-open ad) carry one. While any cover is active and enabled, no
/// screen and no popup of the game hears a key, and the screens are hidden from the pointer
/// (<see cref="ScreenStack"/>). The cover's own controls still work: they lie on top of it.
/// </summary>
public sealed class InputCover : SceneComponent
{
    /// <summary>Whether any cover is open in <paramref name="runtime"/>.</summary>
    public static bool AnyOpen(Runtime runtime) => runtime.GetOrCreateState<Open>().Covers.Count > 0;

    /// <summary>The most recently opened cover of <paramref name="runtime"/>, or null.</summary>
    public static InputCover? Topmost(Runtime runtime)
    {
        var covers = runtime.GetOrCreateState<Open>().Covers;
        return covers.Count > 0 ? covers[^1] : null;
    }

    protected override void OnEnable() => Runtime.GetOrCreateState<Open>().Covers.Add(this);

    protected override void OnDisable() => Runtime.GetOrCreateState<Open>().Covers.Remove(this);

    private sealed class Open
    {
        public readonly List<InputCover> Covers = new();
    }
}

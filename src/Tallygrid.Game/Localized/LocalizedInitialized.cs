using System.Collections;
using Tallygrid.Engine;

namespace Kro_Localized;

/// <summary>Loads the word lookup 0.1 s of scaled time after its first start.</summary>
public sealed class LocalizedInitialized : SceneComponent
{
    /// <summary>The lookup to load.</summary>
    internal LocalizedSearchWordSO? _localizedSearchWordSO;

    protected override void Start() => StartCoroutine(LoadDataCoroutine());

    private IEnumerator LoadDataCoroutine()
    {
        yield return new WaitForSeconds(0.1f);
        _localizedSearchWordSO?.LoadData();
    }
}

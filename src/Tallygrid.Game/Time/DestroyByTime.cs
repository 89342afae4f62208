using Tallygrid.Engine;

namespace Kro_Time;

/// <summary>Removes its object some time after its first start, or hides it that long after each activation.</summary>
public sealed class DestroyByTime : SceneComponent
{
    public bool hideObject;
    public float destroyTime = 3f;
    public float elapsedTime;

    protected override void OnEnable() => elapsedTime = 0f;

    protected override void Start()
    {
        if (!hideObject)
        {
            var obj = GameObject;
            Runtime.DestroyAfter(obj, destroyTime);
        }
    }

    public void SetTime(float time) => destroyTime = time;

    protected override void FixedUpdate()
    {
        if (!hideObject)
        {
            return;
        }

        elapsedTime += GameTime.FixedDeltaTime;
        if (elapsedTime >= destroyTime - 1e-5f)
        {
            GameObject.SetActive(false);
            elapsedTime = 0f;
        }
    }
}

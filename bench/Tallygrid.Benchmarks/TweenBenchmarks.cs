using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Tallygrid.Benchmarks;

/// <summary>
/// One headless frame with 100 tweens running (20 each of anchored position, scale, canvas-group
/// fade, colour and fill, on 100 objects) beside the same frame of the same scene with no tween.
/// The tweens are far too long to finish during a run, so every frame is a steady-state frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 100;
    private const float Endless = 1e9f;
    private Runtime _withTweens = null!;
    private Runtime _withoutTweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        _withTweens = Build(tweens: true);
        _withoutTweens = Build(tweens: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _withTweens.Dispose();
        _withoutTweens.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutTweens() => _withoutTweens.Tick(1f / 60f);

    [Benchmark]
    public void FrameWith100Tweens() => _withTweens.Tick(1f / 60f);

    private static Runtime Build(bool tweens)
    {
        var rt = new Runtime(log: new RecordingLog());
        var canvas = rt.CreateObject("canvas");
        for (var i = 0; i < Count; i++)
        {
            var obj = rt.CreateObject($"item {i}", canvas);
            var image = obj.AddComponent<Image>();
            var group = obj.AddComponent<CanvasGroup>();
            if (!tweens)
            {
                continue;
            }

            _ = (i % 5) switch
            {
                0 => obj.Transform.DOAnchorPos(new Vector2(500, 500), Endless),
                1 => obj.Transform.DOScale(2f, Endless).SetUpdate(true),
                2 => group.DOFade(0f, Endless),
                3 => image.DOColor(new Color(0.1f, 0.2f, 0.3f, 0.4f), Endless).SetEase(Ease.InOutSine),
                _ => image.DOFillAmount(0f, Endless).SetEase(Ease.OutBounce),
            };
        }

        rt.Tick(1f / 60f);
        rt.Tick(1f / 60f);
        return rt;
    }
}

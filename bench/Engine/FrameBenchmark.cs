using BenchmarkDotNet.Attributes;
using Ovarek.Engine;

namespace Ovarek.Bench.Engine;

/// <summary>One headless frame of 2,000 active objects, each with per-frame and fixed-step callbacks.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    FrameLoop loop = null!;

    sealed class Spinner : Component
    {
        public float Angle;
        public float Fixed;
        public override void Update() => Angle += Time.DeltaTime * 30f;
        public override void FixedUpdate() => Fixed += Time.FixedDeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        loop = new FrameLoop();
        for (int i = 0; i < 2000; i++) new SceneObject($"o{i}").AddComponent<Spinner>();
        // Warm up: start steps done, lists sized.
        for (int i = 0; i < 120; i++) loop.Step(1.0 / 60);
    }

    /// <summary>A 60 fps frame: most frames run one fixed step, some none.</summary>
    [Benchmark]
    public void Frame() => loop.Step(1.0 / 60);
}

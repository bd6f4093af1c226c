using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;

namespace Mawpole.Benchmarks;

/// <summary>
/// What a static name of the game costs now that it asks the running engine's world: a thousand
/// reads of the frame time and of the input rig, beside a thousand reads of a plain field as the floor.
/// </summary>
public class WorldLookupBenchmarks
{
    private HeadlessHost m_Host = null!;
    private float m_Plain = 1f / 60f;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Host = new HeadlessHost(seed: 1);
        m_Host.Start("Bench", new SceneBuilder("Bench", _ => { }));
        m_Host.RunFrames(2);
    }

    [Benchmark(Baseline = true)]
    public float PlainField()
    {
        var sum = 0f;
        for (var i = 0; i < 1000; i++)
        {
            sum += m_Plain;
        }

        return sum;
    }

    [Benchmark]
    public float DeltaTime()
    {
        var sum = 0f;
        for (var i = 0; i < 1000; i++)
        {
            sum += Time.deltaTime;
        }

        return sum;
    }

    [Benchmark]
    public float RigAxis()
    {
        var sum = 0f;
        for (var i = 0; i < 1000; i++)
        {
            sum += GameInput.GetAxis("Horizontal");
        }

        return sum;
    }
}

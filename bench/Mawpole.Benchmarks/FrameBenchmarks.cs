/*
 * Times a whole engine frame under a load of small components and suspended routines, against
 * calling the same number of delegates directly. Setup fills the scene with Ticker and Waiter
 * objects and runs a few frames, so that routines have started before Frame is measured.
 * DelegateLoop touches only m_Delegates and m_Counter, not the host.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;

namespace Mawpole.Benchmarks;

/// <summary>
/// One headless frame with 10,000 updating components and 1,000 routines waiting on mixed waits,
/// beside a plain loop over 10,000 delegates as the floor.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost m_Host = null!;
    private Action[] m_Delegates = null!;
    private int m_Counter;

    private sealed class Ticker : Component
    {
        public int Ticks;

        protected internal override void Update() => Ticks++;
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays false, so the condition wait does not end.
        /// </summary>
        public bool m_Never = false;
        private Func<bool>? m_Condition;

        public IEnumerator Loop(int kind)
        {
            m_Condition ??= () => m_Never;
            // The wait objects are made once per routine and yielded again and again, so resuming
            // allocates no new ones.
            var wait = Wait.Until(m_Condition);
            var seconds = Wait.Seconds(1e6f);
            var real = Wait.RealSeconds(1e6f);
            while (true)
            {
                switch (kind % 4)
                {
                    case 0:
                        yield return null;
                        break;
                    case 1:
                        yield return seconds;
                        break;
                    case 2:
                        yield return real;
                        break;
                    default:
                        yield return wait;
                        break;
                }
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Host = new HeadlessHost(seed: 1);
        m_Host.Start("Bench", new SceneBuilder("Bench", _ => { }));
        for (var i = 0; i < 10_000; i++)
        {
            new SceneObject("t" + i).AddComponent<Ticker>();
        }

        // The index picks the kind of wait, 250 routines of each. Only those yielding null resume
        // every frame; the other 750 stay suspended, since their waits outlast the run.
        for (var i = 0; i < 1_000; i++)
        {
            var w = new SceneObject("w" + i).AddComponent<Waiter>();
            w.StartRoutine(w.Loop(i));
        }

        m_Host.RunFrames(10);
        m_Delegates = new Action[10_000];
        for (var i = 0; i < m_Delegates.Length; i++)
        {
            // Captures the benchmark object, not i, so all the delegates raise the same counter.
            m_Delegates[i] = () => m_Counter++;
        }
    }

    [Benchmark(Description = "engine frame: 10k Update + 1k routines")]
    public void Frame() => m_Host.RunFrame();

    [Benchmark(Baseline = true, Description = "baseline: loop of 10k delegates")]
    public void DelegateLoop()
    {
        foreach (var d in m_Delegates)
        {
            d();
        }
    }
}

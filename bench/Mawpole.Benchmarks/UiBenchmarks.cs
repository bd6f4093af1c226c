using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Tweening;
using Mawpole.Engine.UI;
using Mawpole.Game.scenes;

namespace Mawpole.Benchmarks;

/// <summary>
/// The 2D side of a frame: drawing the main menu's canvases into a draw list (beside a naive walk
/// that works every element's rectangle out through its parents), and stepping 1,000 running
/// tweens (beside a plain loop evaluating the same easings, the floor).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private const int TweenCount = 1000;

    private HeadlessHost m_Host = null!;
    private UiSystem m_Ui = null!;
    private TweenSystem m_Tweens = null!;
    private readonly UiDrawList m_List = new();
    private List<Graphic> m_Graphics = null!;
    private readonly float[] m_Values = new float[TweenCount];
    private float m_Phase;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Engine.Platform.Preferences.UseMemory();
        m_Host = new HeadlessHost(1);
        m_Host.Start(SceneNames.MainMenu, [.. GameScenes.All]);
        m_Host.RunSeconds(7f); // past the first-start notice: the whole menu shows
        m_Ui = m_Host.Engine.GetSystem<UiSystem>();
        m_Graphics = SceneObject.FindObjectsOfType<Graphic>();
        for (var i = 0; i < TweenCount; i++)
        {
            var index = i;
            Tweens.To(() => m_Values[index], v => m_Values[index] = v, 1f, 5f).SetLoops(-1, LoopType.Yoyo);
        }

        m_Host.RunFrame();
        m_Tweens = m_Host.Engine.GetSystem<TweenSystem>();
    }

    [Benchmark(Description = "main menu canvases to draw list")]
    public int MenuDrawList()
    {
        m_List.Clear();
        foreach (var c in m_Ui.Canvases)
        {
            m_Ui.Draw(c, m_List);
        }

        return m_List.Count;
    }

    [Benchmark(Description = "main menu, naive: each rectangle through its parents")]
    public int MenuDrawListNaive()
    {
        m_List.Clear();
        foreach (var g in m_Graphics)
        {
            if (g.IsActiveAndEnabled)
            {
                m_List.AddRect(g.rectTransform.screenRect, g.EffectiveColor);
            }
        }

        return m_List.Count;
    }

    [Benchmark(Description = "1,000 tweens, one frame's step")]
    public int TweenStep()
    {
        m_Tweens.AfterUpdate(1f / 60f, 1f / 60f);
        return m_Tweens.Count;
    }

    [Benchmark(Description = "1,000 easings in a plain loop (floor)")]
    public float EasingLoop()
    {
        m_Phase = (m_Phase + (1f / 300f)) % 1f;
        var sum = 0f;
        for (var i = 0; i < TweenCount; i++)
        {
            m_Values[i] = Easing.Evaluate(Ease.OutQuad, m_Phase);
            sum += m_Values[i];
        }

        return sum;
    }
}

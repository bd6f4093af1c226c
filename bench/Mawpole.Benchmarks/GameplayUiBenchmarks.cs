using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.content;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Benchmarks;

/// <summary>
/// The gameplay screens' share of a frame: the touch controls and the main canvas drawn into a
/// draw list during play, and with the level-failed board half dissolved (its cells are drawn one
/// by one); and the one-off making of the ending's music and oar splash.
/// </summary>
[MemoryDiagnoser]
public class GameplayUiBenchmarks
{
    private HeadlessHost m_Host = null!;
    private UiSystem m_Ui = null!;
    private UIManager m_Manager = null!;
    private readonly UiDrawList m_List = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Engine.Platform.Preferences.UseMemory();
        m_Host = new HeadlessHost(1);
        m_Host.Start(SceneNames.GamePlay, [.. GameScenes.All]);
        m_Host.RunSeconds(14f); // past the intro: the touch controls are up
        m_Ui = m_Host.Engine.GetSystem<UiSystem>();
        m_Manager = UIManager.Instance!;
        m_Manager.ActiveSniperControls(true);
        m_Manager.ActiveInteractButton(true);
    }

    [Benchmark(Description = "gameplay HUD canvases to draw list")]
    public int HudDrawList() => Draw();

    [Benchmark(Description = "level-failed board half dissolved to draw list")]
    public int FailedBoardDrawList()
    {
        m_Manager.GameOverPanel.SetActive(true);
        m_Manager.GameOverPanel.Children[0].GetComponent<UiDissolve>()!.dissolveAmount = 0.5f;
        var n = Draw();
        m_Manager.GameOverPanel.SetActive(false);
        return n;
    }

    [Benchmark(Description = "ending music, 16 s synthesized")]
    public int EndingMusic() => EndingSounds.PaintMusic(EndingSounds.MusicLength, 4242).Length;

    [Benchmark(Description = "oar splash synthesized")]
    public int OarStroke() => EndingSounds.PaintStroke(0.9f, 77).Length;

    private int Draw()
    {
        m_List.Clear();
        foreach (var c in m_Ui.Canvases)
        {
            m_Ui.Draw(c, m_List);
        }

        return m_List.Count;
    }
}

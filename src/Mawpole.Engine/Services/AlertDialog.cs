using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;

namespace Mawpole.Engine.Services;

/// <summary>
/// The desktop's three-button alert: a modal panel over a dimmed screen with a title, a message
/// and three buttons, answered by mouse, by arrows or Tab and Return (the d-pad and A), by the
/// keys 1 to 3, or by going back (Esc, the pad's B) for the last button. The answer (0 for the
/// first button) reaches <see cref="onComplete"/> on the main thread, at the next frame's
/// dispatch, after the panel has closed.
/// </summary>
public sealed class AlertDialog : Component
{
    private static AlertDialog? s_Open;
    private readonly List<Button> m_Buttons = [];

    /// <summary>The alert on screen, if any.</summary>
    public static AlertDialog? Open => Singleton.Alive(s_Open) is { IsOpen: true } a ? a : null;

    public string Title { get; private set; } = string.Empty;

    public string Message { get; private set; } = string.Empty;

    public IReadOnlyList<string> ButtonLabels { get; private set; } = [];

    public IReadOnlyList<Button> Buttons => m_Buttons;

    public bool IsOpen { get; private set; }

    /// <summary>Index of the pressed button once answered.</summary>
    public int? Result { get; private set; }

    /// <summary>Called with the pressed button's index.</summary>
    public Action<int>? onComplete { get; set; }

    /// <summary>Shows an alert; throws when there is no running game to show it in.</summary>
    public static AlertDialog Show(string title, string message, string button0, string button1, string button2)
    {
        if (GameEngine.Current is null)
        {
            throw new InvalidOperationException("No running game to show an alert in");
        }

        var canvas = Ui.CreateCanvas("AlertDialog", sortingOrder: 30000);
        canvas.navigation = true;
        var root = canvas.SceneObject;

        var dim = Ui.CreateImage(root, "Dim", new Vector4(0f, 0f, 0f, 0.7f));
        dim.rectTransform.Stretch();

        var panel = Ui.CreateImage(root, "Panel", Ui.Hex("#14181ef5"));
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 400f), new Vector2(0.5f, 0.5f));
        var rim = Ui.CreateImage(panel.SceneObject, "Rim", Ui.Hex("#6e1d1dff"));
        rim.raycastTarget = false;
        rim.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900f, 6f), new Vector2(0.5f, 1f));

        var titleText = Ui.CreateText(panel.SceneObject, "Title", title ?? string.Empty, 46f, Ui.Hex("#efe6d8ff"));
        titleText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(820f, 64f), new Vector2(0.5f, 1f));
        titleText.shadowOffset = new Vector2(2f, -2f);

        var messageText = Ui.CreateText(panel.SceneObject, "Message", message ?? string.Empty, 30f, Ui.Hex("#c9c2b6ff"), UiTextAlignment.TopCentre);
        messageText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(800f, 140f), new Vector2(0.5f, 1f));

        var dialog = root.AddComponent<AlertDialog>();
        dialog.Title = title ?? string.Empty;
        dialog.Message = message ?? string.Empty;
        string[] labels = [button0 ?? string.Empty, button1 ?? string.Empty, button2 ?? string.Empty];
        dialog.ButtonLabels = labels;
        for (var i = 0; i < labels.Length; i++)
        {
            var index = i;
            var b = Ui.CreateButton(panel.SceneObject, "Button" + i, labels[i], 30f, Ui.Hex("#2a2f37ff"), Ui.Hex("#f1ece4ff"), () => dialog.Press(index));
            b.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2((i - 1) * 280f, 44f), new Vector2(260f, 76f), new Vector2(0.5f, 0f));
            b.colors = new ColorBlock(
                Vector4.One,
                new Vector4(1.6f, 1.15f, 1.15f, 1f),
                new Vector4(0.7f, 0.6f, 0.6f, 1f),
                new Vector4(1.6f, 1.15f, 1.15f, 1f),
                new Vector4(0.6f, 0.6f, 0.6f, 0.5f),
                0.08f);
            dialog.m_Buttons.Add(b);
        }

        dialog.IsOpen = true;
        s_Open = dialog;
        dialog.m_Buttons[0].Select();
        Log.Info($"Alert shown: \"{dialog.Title}\"");
        return dialog;
    }

    /// <summary>Answers the alert with a button, as a click on it does.</summary>
    public void Press(int index)
    {
        if (!IsOpen || index < 0 || index >= ButtonLabels.Count)
        {
            return;
        }

        IsOpen = false;
        Result = index;
        Log.Info($"Alert \"{Title}\" answered: {ButtonLabels[index]}");
        var callback = onComplete;
        Destroy(SceneObject);
        if (callback is not null)
        {
            GameEngine.Current?.Dispatcher.Post(() => callback(index));
        }
    }

    protected internal override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        if (GameInput.GetButtonDown("Cancel"))
        {
            Press(ButtonLabels.Count - 1);
        }
        else if (GameInput.GetKeyDown(KeyCode.Alpha1))
        {
            Press(0);
        }
        else if (GameInput.GetKeyDown(KeyCode.Alpha2))
        {
            Press(1);
        }
        else if (GameInput.GetKeyDown(KeyCode.Alpha3))
        {
            Press(2);
        }
    }
}

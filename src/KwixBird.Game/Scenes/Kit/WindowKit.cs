using KwixBird.Game.Content;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>
/// Builders of the interface's reusable pieces: modal windows with a title, a close control and rows, the
/// message pop-up and the toast strip. Each piece wires its own controls; the scene wires what they do.
/// </summary>
internal static class WindowKit
{
    private const float TitleHeight = 140f;
    private const float CloseSize = 150f;
    private const float CloseInset = 20f;

    /// <summary>The title keeps this far from the close control.</summary>
    private const float TitleGap = 20f;

    /// <summary>The screen behind a modal window is dimmed by this much.</summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// A modal window, closed until opened: a blocker over the whole canvas that takes every press, the frame at
    /// <paramref name="frame"/> with its title, a close control at its top right, and the row area under the title.
    /// </summary>
    public static Window Window(string name, GameObject canvas, string title, Placement frame)
    {
        GameObject root = Fill(name, canvas, active: false);
        root.AddComponent<Image>().Color = Dim;
        root.AddComponent<EventTrigger>();
        root.AddComponent<Modal>();
        GameObject body = Widget("Frame", root, frame);
        body.Picture("panel", preserveAspect: false, raycast: true);
        Window window = root.AddComponent<Window>();
        float titleWidth = frame.Size.X - 2f * (CloseSize + CloseInset + TitleGap);
        window.Title = Widget("Title", body, Placement.Top(0f, -TitleHeight / 2f - 20f).Sized(titleWidth, TitleHeight))
            .Label(title, 96f, Palette.Text.Magenta);
        window.CloseButton = Widget("Close", body, Placement.TopRight(-CloseSize / 2f - CloseInset, -CloseSize / 2f - CloseInset).Square(CloseSize)).Clickable("button_close");
        window.CloseButton.OnClick.AddListener(window.Close);
        float rowsHeight = frame.Size.Y - TitleHeight - 80f;
        window.RowArea = Widget("Rows", body, Placement.Top(0f, -TitleHeight - 40f - rowsHeight / 2f).Sized(frame.Size.X - 80f, rowsHeight));
        return window;
    }

    /// <summary>Row <paramref name="index"/> of a window's list, counted from the top.</summary>
    public static Text Row(GameObject rowArea, int index, float height, float textSize) =>
        Widget($"Row{index}", rowArea, Placement.Top(0f, -height / 2f).Below(index * height).Sized(rowArea.GetComponent<RectTransform>()!.SizeDelta.X, height))
            .Label(string.Empty, textSize, Palette.White);

    /// <summary>
    /// The message pop-up: a small modal window whose one line of text says what happened, under a holder that
    /// stays active so it can open itself when a followed pop-up gets a text.
    /// </summary>
    public static MessageWindow MessageWindow(GameObject canvas)
    {
        GameObject holder = Fill("MessagePopup", canvas);
        MessageWindow messages = holder.AddComponent<MessageWindow>();
        messages.Window = Window("Window", holder, string.Empty, Placement.Centre(0f, 0f).Sized(900f, 360f));
        messages.Message = Widget("Message", messages.Window.RowArea, Placement.Centre(0f, 0f).Sized(820f, 130f)).Label(string.Empty, 56f, Palette.Text.Yellow).Fitted(maxLines: 2);
        return messages;
    }

    /// <summary>The toast strip near the bottom of the canvas; hidden while no note is shown.</summary>
    public static Toast Toast(GameObject canvas)
    {
        GameObject holder = Fill("Toasts", canvas);
        Toast toast = holder.AddComponent<Toast>();
        toast.Strip = Widget("Strip", holder, EdgeStrips.ToastStrip, active: false);
        toast.Strip.Picture("frame_toast", preserveAspect: false);
        float room = EdgeStrips.ToastStrip.Size.X * (1f - 2f * FrameRoom.ToastStrip);
        toast.Label = Widget("Text", toast.Strip, Placement.Centre(0f, 0f).Sized(room, EdgeStrips.ToastStrip.Size.Y - 30f)).Label(string.Empty, 48f, Palette.White).Fitted(maxLines: 2);
        return toast;
    }
}

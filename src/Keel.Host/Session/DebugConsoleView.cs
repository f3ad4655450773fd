/*
 * Issues the console's controls anew on each Draw call, which DB.LateUpdate makes while a console
 * exists. When a button reports a click, the matching DebugConsole operation runs at once, so
 * later controls in the same pass see the new state, while captions already drawn catch up on the
 * next one. Apart from the styles, only the scroll offset is kept here; the rest lives in
 * DebugConsole.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Session;

/// <summary>
/// Draws the debug console with the engine's immediate-mode GUI, at the fixed screen places the
/// console has always used: the status line, the expand button and, when open, the channel,
/// clear and mode buttons with either the game-data editor or the log list.
/// </summary>
public sealed class DebugConsoleView
{
    private readonly GuiStyle _status = new() { fontSize = 16, textColor = Color.Red, wordWrap = false };
    private readonly GuiStyle _buttons = new() { fontSize = 25, alignment = UILabelAlignment.Center };
    private readonly GuiStyle _labels = new() { fontSize = 16 };
    private Vector2 _scroll;

    public void Draw(DebugConsole console, GameData data, DebugGui gui)
    {
        gui.Label(new Rect(50, 0, 1280, 26), console.StatusLine, _status);
        if (gui.Button(new Rect(50, 25, 150, 60), console.ExpandCaption, _buttons)) console.ToggleContent();
        if (!console.IsShowContent) return;
        if (gui.Button(new Rect(50, 90, 150, 60), console.ChannelCaption, _buttons)) console.NextChannel();
        if (gui.Button(new Rect(50, 155, 150, 60), "Clear", _buttons)) console.Clear();
        if (gui.Button(new Rect(50, 220, 150, 60), console.ModeCaption, _buttons)) console.ToggleGameData();
        if (console.IsGameData) DrawGameData(console, data, gui);
        else DrawLogs(console, gui);
    }

    private void DrawGameData(DebugConsole console, GameData data, DebugGui gui)
    {
        gui.Box(new Rect(215, 25, 1000, 500));
        // Runs before the text field is read, so it saves the text as the previous pass left it.
        if (gui.Button(new Rect(220, 30, 150, 60), "Update", _buttons)) console.ApplyEditor(data);
        console.EditorText = gui.TextField(new Rect(345, 30, 300, 60), console.EditorText, _labels);
        // Both toggles also rewrite EditorText; coming after the field's assignment, that text
        // survives to be shown in the next pass.
        if (gui.Button(new Rect(220, 95, 150, 60), DebugConsole.GmCaption(data), _buttons)) console.ToggleGm(data);
        if (gui.Button(new Rect(365, 95, 150, 60), DebugConsole.HuoQuCaption(data), _buttons)) console.ToggleHuoQu(data);
        if (gui.Button(new Rect(220, 140, 150, 60), "Show Data", _buttons)) console.ShowData(data);
        if (console.GameDataText.Length > 0) gui.TextArea(new Rect(220, 165, 990, 200), console.GameDataText, _labels);
    }

    private void DrawLogs(DebugConsole console, DebugGui gui)
    {
        if (gui.Button(new Rect(50, 285, 150, 60), console.SingleCaption, _buttons)) console.ToggleSingle();
        if (console.IsSingle)
        {
            if (gui.Button(new Rect(50, 350, 150, 60), "Prev", _buttons)) console.Previous();
            if (gui.Button(new Rect(50, 415, 150, 60), "Next", _buttons)) console.Next();
            gui.TextArea(new Rect(215, 25, 1000, 500), console.SingleText, _labels);
            return;
        }
        // One copy of the channel gives both the content height and the rows, so messages filed
        // meanwhile by other threads cannot make them disagree.
        var lines = console.ListLines();
        gui.Box(new Rect(215, 25, 1000, 500));
        // Rows are 50 apart: 12 lines make a content height of 600 in a 500-high view. The
        // returned offset is passed back in the next pass, which keeps the list scrolled.
        _scroll = gui.BeginScrollView(new Rect(220, 25, 995, 500), _scroll, new Rect(0, 0, 960, lines.Count * 50));
        for (var i = 0; i < lines.Count; i++) gui.Label(new Rect(0, i * 50, 950, 60), lines[i], _labels);
        gui.EndScrollView();
    }
}

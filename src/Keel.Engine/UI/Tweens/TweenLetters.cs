/*
 * Reveals a label's text by rewriting it as a growing prefix of the remembered full text.
 */
namespace Keel.Engine;

/// <summary>Shows a label's text letter by letter over the tween (markup tags appear whole).</summary>
[ScriptVisible]
public sealed class TweenLetters : UITweener
{
    private string _full = "";

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (GetComponent<UILabel>() is not { } label) return;
        // Text that is not a prefix of the remembered one was set from outside, so it becomes the
        // new full text.
        if (_full.Length == 0 || (label.text != Cut(factor) && !_full.StartsWith(label.text, StringComparison.Ordinal))) _full = label.text;
        label.text = isFinished ? _full : Cut(factor);
    }

    private string Cut(float factor)
    {
        // Tags are not counted: "[ff0000]Hi[-]" at factor 0.5 gives one letter, "[ff0000]H".
        var visible = (int)MathF.Round(UIText.StripSymbols(_full).Length * factor);
        var shown = 0;
        var i = 0;
        while (i < _full.Length && shown < visible)
        {
            var tag = UIText.ParseTag(_full, i, out _, out _);
            if (tag > 0)
            {
                i += tag;
                continue;
            }
            i++;
            shown++;
        }
        return _full[..i];
    }
}

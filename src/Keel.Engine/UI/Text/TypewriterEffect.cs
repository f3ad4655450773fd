namespace Keel.Engine;

/// <summary>Types its label's text out at <see cref="charsPerSecond"/>, markup tags whole; starts again whenever the text changes.</summary>
[ScriptVisible]
public sealed class TypewriterEffect : Component, IStateSerializable
{
    private string _full = "";
    private float _shown;

    [ScriptVisible] public float charsPerSecond = 12f;

    /// <summary>Types the text again from the start.</summary>
    [ScriptVisible]
    public void ResetToBeginning()
    {
        _full = "";
        _shown = 0f;
    }

    [ScriptVisible]
    public bool isActive => _full.Length > 0 && _shown < _full.Length;

    protected internal override void OnEnable() => ResetToBeginning();

    protected internal override void Update()
    {
        if (GetComponent<UILabel>() is not { } label) return;
        if (_full.Length == 0 || !_full.StartsWith(label.text, StringComparison.Ordinal) || (label.text.Length == _full.Length && label.text != _full))
        {
            _full = label.text;
            _shown = 0f;
        }
        if (_shown >= _full.Length) return;
        _shown += charsPerSecond * Time.DeltaTime;
        var end = Math.Min(_full.Length, (int)_shown);
        // A tag is shown whole, so the label never reads half of one as text.
        for (var i = 0; i < end;)
        {
            var tag = UIText.ParseTag(_full, i, out _, out _);
            if (tag > 0 && i + tag > end) end = i + tag;
            i += tag > 0 ? tag : 1;
        }
        _shown = Math.Max(_shown, end);
        label.text = _full[..end];
    }

    public void WriteState(StateWriter writer) => writer.Write("charsPerSecond", charsPerSecond);

    public void ReadState(StateReader reader) => charsPerSecond = reader.ReadFloat("charsPerSecond", charsPerSecond);
}

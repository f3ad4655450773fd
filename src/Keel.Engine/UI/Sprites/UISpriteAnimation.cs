/*
 * Update turns elapsed time into a frame index, and Show writes that frame's name to the UISprite
 * on the same object. The name list is built on first use and kept until the prefix changes or the
 * component is copied.
 */
namespace Keel.Engine;

/// <summary>Plays the sprites of its sprite's atlas whose names start with <see cref="namePrefix"/>, in name order, at a frame rate.</summary>
[ScriptVisible]
public sealed class UISpriteAnimation : Component
{
    private List<string>? _frames;
    private float _elapsed;
    private int _index;
    private string _prefix = "";

    [ScriptVisible] public int framesPerSecond = 30;
    [ScriptVisible] public bool loop = true;

    [ScriptVisible]
    public string namePrefix
    {
        get => _prefix;
        set
        {
            _prefix = value ?? "";
            _frames = null;
            _index = 0;
        }
    }

    [ScriptVisible]
    public int frames => Frames?.Count ?? 0;

    [ScriptVisible]
    public bool isPlaying => Enabled && (loop || _index < frames - 1);

    /// <summary>
    /// A null result is not kept, so the lookup repeats until a sprite with an atlas is there; an
    /// empty list is kept.
    /// </summary>
    private List<string>? Frames => _frames ??= GetComponent<UISprite>()?.atlas?.GetListOfSprites(_prefix);

    [ScriptVisible]
    public void ResetToBeginning()
    {
        _index = 0;
        _elapsed = 0f;
        Show();
    }

    protected internal override void Update()
    {
        if (Frames is not { Count: > 0 } list || framesPerSecond <= 0) return;
        _elapsed += Time.DeltaTime;
        var step = 1f / framesPerSecond;
        // Catches up after a slow frame: at 30 per second, 0.11 s advances three frames and
        // carries about 0.01 s over.
        while (_elapsed >= step)
        {
            _elapsed -= step;
            // Without loop the index stays on the last frame while time is still used up.
            if (_index + 1 < list.Count) _index++;
            else if (loop) _index = 0;
        }
        Show();
    }

    private void Show()
    {
        if (Frames is { Count: > 0 } list && GetComponent<UISprite>() is { } sprite) sprite.spriteName = list[Math.Min(_index, list.Count - 1)];
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _frames = null;
    }
}

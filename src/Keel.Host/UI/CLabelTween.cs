/*
 * Counts a label's number up frame by frame. PlayTween fixes the target and turns stepping on;
 * LateUpdate then shows the interpolated number and adds the frame's time until the duration is
 * used up, shows the target and turns stepping off. The base value and duration are read at each
 * step, so changing them during a run changes the count, while a new target needs another
 * PlayTween.
 */
using System.Globalization;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>A number that counts up in a label from <see cref="baseValue"/> to the target over <see cref="duartion"/> seconds, in whole steps, ending exactly on the target.</summary>
[ScriptVisible]
public sealed class CLabelTween : Component, IStateSerializable
{
    [ScriptVisible] public string targetValueStr = "";
    [ScriptVisible] public float targetValue = 1f;
    [ScriptVisible] public float baseValue;
    [ScriptVisible] public float duartion = 1f;
    [ScriptVisible] public string prefix = "";
    [ScriptVisible] public string suffix = "";
    [ScriptVisible] public UILabel? m_label;

    private float _target;
    private float _elapsed;
    private bool _running;

    protected override void Awake()
    {
        m_label ??= GetComponent<UILabel>();
        SetStepping(false);
    }

    [ScriptVisible]
    public void PlayTween()
    {
        // The text wins over targetValue when it parses with a point as decimal sign: "12.5" gives
        // 12.5, while "abc" or "1,000" falls back to targetValue.
        _target = targetValueStr.Length > 0 && float.TryParse(targetValueStr, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : targetValue;
        _elapsed = 0f;
        _running = true;
        SetStepping(true);
    }

    [ScriptVisible]
    public void StopTween()
    {
        // The label keeps the number last shown; a later PlayTween starts again from baseValue.
        _running = false;
        _elapsed = 0f;
        SetStepping(false);
    }

    protected override void LateUpdate()
    {
        if (!_running) return;
        // A duration of zero or less fails this test at once, so the target shows on the first
        // step and the division never sees zero.
        if (_elapsed < duartion)
        {
            // From 0 to 10 over 1 second, 0.25 elapsed gives 2.5 and shows 2. Time is added
            // afterwards, so the first step shows baseValue.
            Show(MathF.Floor(baseValue + _elapsed / duartion * (_target - baseValue)));
            _elapsed += Time.DeltaTime;
            return;
        }
        Show(_target);
        _running = false;
        SetStepping(false);
    }

    /// <summary>The number's two-decimal text cut at the decimal point.</summary>
    internal static string Format(float value)
    {
        // Rounding to two decimals comes before the cut: 9.99 shows "9", but 9.999 becomes "10.00"
        // and shows "10".
        var text = value.ToString("F2", CultureInfo.InvariantCulture);
        var point = text.IndexOf('.');
        return point < 0 ? text : text[..point];
    }

    private void Show(float value)
    {
        if (m_label is not null) m_label.text = prefix + Format(value) + suffix;
    }

    protected override void OnCopied(CloneMap map) => m_label = map.Map(m_label);

    public void WriteState(StateWriter writer)
    {
        writer.Write("targetValue", targetValue);
        writer.Write("baseValue", baseValue);
        // The key is spelled differently from the field; ReadState must use the same one. The
        // label is not written, as Awake looks it up.
        writer.Write("duration", duartion);
        writer.Write("prefix", prefix);
        writer.Write("suffix", suffix);
    }

    public void ReadState(StateReader reader)
    {
        targetValue = reader.ReadFloat("targetValue", 1f);
        baseValue = reader.ReadFloat("baseValue");
        duartion = reader.ReadFloat("duration", 1f);
        prefix = reader.ReadString("prefix");
        suffix = reader.ReadString("suffix");
    }
}

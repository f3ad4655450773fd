using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// Inline faces in a label: each token "#id&amp;" in the text becomes a fully transparent run of
/// placeholder commas as wide as a face, and a face sprite "proIcon_id" is put over the gap. The
/// label stays one text draw; only the faces are extra sprites, kept for the next text.
/// </summary>
[ScriptVisible]
public sealed partial class CUILabelMix : Component
{
    /// <summary>The object's CUILabelMix, added when it has none: scripts put one on a view's object this way.</summary>
    [ScriptVisible]
    public static CUILabelMix Attach(GameObject go) => go.GetComponent<CUILabelMix>() ?? go.AddComponent<CUILabelMix>();

    public const char replaceChar = ',';
    public const string FacePrefix = "proIcon_";
    private const string Transparent = "[ffffff00]", EndColour = "[-]";

    [ScriptVisible] public int faceWH = 22;
    [ScriptVisible] public GameObject? faceOrgObj;
    [ScriptVisible] public string faceAtlasName = "";
    [ScriptVisible] public float m_offsetX;
    [ScriptVisible] public float m_offsetY;
    public UILabel? m_Label;
    public readonly List<FaceData> m_faceDataList = new();
    public readonly List<GameObject> m_faceObjList = new();
    public int m_spaceCount;

    [GeneratedRegex(@"\#[^&]*\&")]
    private static partial Regex FaceToken();

    /// <summary>Where one face goes: its bottom-left corner in the label's pixels, and its id.</summary>
    public sealed class FaceData
    {
        public float posX;
        public float posY;
        public string faceID = "";
    }

    protected override void Awake()
    {
        m_Label = GetComponent<UILabel>();
        if (m_Label is null) return;
        m_Label.overflowMethod = UILabelOverflow.ResizeHeight;
        m_Label.alignment = UILabelAlignment.Left;
        m_Label.pivot = UIWidgetPivot.TopLeft;
    }

    protected override void Start() => ApplyTurnMix();

    /// <summary>Turns the label's current text into placeholders and places its faces.</summary>
    [ScriptVisible]
    public void ApplyTurnMix()
    {
        ClearCache();
        Init();
        if (m_Label is null) return;
        var text = m_Label.text;
        ReplaceFace(ref text);
        m_Label.text = text;
    }

    /// <summary>How many placeholders cover one face: the face's width over the comma's, rounded up.</summary>
    public void Init()
    {
        if (m_Label is null) return;
        m_Label.glyphSource?.Apply();
        var comma = (int)m_Label.PrintedWidth(replaceChar.ToString());
        // A font whose comma has no whole width cannot hold a face's room.
        m_spaceCount = comma > 0 ? (faceWH + comma - 1) / comma : 0;
    }

    /// <summary>Hides every face; the objects stay for the next text.</summary>
    public void ClearCache()
    {
        m_faceDataList.Clear();
        foreach (var face in m_faceObjList)
            if (face.IsAlive) face.SetActive(false);
    }

    [ScriptVisible]
    public bool ContainsFace(string? pText) => !string.IsNullOrEmpty(pText) && FaceToken().IsMatch(pText);

    /// <summary>Replaces every face token by its placeholder run (after a line break when the face does not fit its line) and places the faces.</summary>
    public void ReplaceFace(ref string text)
    {
        if (m_Label is not { } label || !ContainsFace(text) || m_spaceCount <= 0) return;
        CountSpacingY();
        var placeholder = new StringBuilder(Transparent).Append(replaceChar, m_spaceCount).Append(EndColour).ToString();
        foreach (Match token in FaceToken().Matches(text))
        {
            var at = text.IndexOf(token.Value, StringComparison.Ordinal);
            var caret = CalculateCurSize(text[..at], label.width);
            var x = caret.X;
            var line = (int)caret.Y;
            var breakFirst = x + faceWH > label.width;
            if (breakFirst)
            {
                line++;
                x = 0f;
            }
            m_faceDataList.Add(new FaceData { faceID = token.Value[1..^1], posX = x + m_offsetX, posY = -m_offsetY - label.fontSize * line });
            text = string.Concat(text.AsSpan(0, at), breakFirst ? "\n" + placeholder : placeholder, text.AsSpan(at + token.Length));
        }
        DrawFace();
    }

    /// <summary>Lines holding faces taller than the font get the extra room, unless the label asked for no spacing.</summary>
    public void CountSpacingY()
    {
        if (m_Label is { } label && faceWH >= label.fontSize && label.spacingY != 0) label.spacingY = faceWH - label.fontSize;
    }

    /// <summary>The pen after the text at the width: (x on its line, 1-based line).</summary>
    [ScriptVisible]
    public Vector2 CalculateCurSize(string? pText, int pWidth) =>
        string.IsNullOrEmpty(pText) || m_Label is null ? new Vector2(0f, 1f) : m_Label.CaretAfter(pText, pWidth);

    public void DrawFace()
    {
        for (var i = 0; i < m_faceDataList.Count; i++)
        {
            if (GetFaceObj(i) is not { } face) continue;
            var data = m_faceDataList[i];
            face.SetActive(true);
            face.Transform.SetParent(m_Label!.Transform, worldPositionStays: false);
            face.Transform.LocalScale = Vector3.One;
            if (face.GetComponent<UISprite>() is { } sprite)
            {
                if (faceAtlasName.Length > 0) sprite.atlasName = faceAtlasName;
                sprite.resizeToSprite = true;
                sprite.spriteName = FacePrefix + data.faceID;
                sprite.pivot = UIWidgetPivot.BottomLeft;
            }
            face.Transform.LocalPosition = new Vector3(data.posX, data.posY, 0f);
        }
        HideUselessSprite();
    }

    /// <summary>A "#" whose next-but-one character is "_", with room for the rest of a face id.</summary>
    public static bool IsFaceLabel(string pText, int pIndex) =>
        pIndex >= 0 && pIndex + 4 < pText.Length && pText[pIndex] == '#' && pText[pIndex + 2] == '_';

    /// <summary>The i-th face object, made from the template when there are fewer; none without a template.</summary>
    public GameObject? GetFaceObj(int pIndex)
    {
        if (pIndex < m_faceObjList.Count) return m_faceObjList[pIndex];
        if (faceOrgObj is not { IsAlive: true } template) return null;
        var face = EngineObject.Instantiate(template);
        m_faceObjList.Add(face);
        return face;
    }

    /// <summary>Faces left over from a longer text are switched off.</summary>
    public void HideUselessSprite()
    {
        for (var i = m_faceDataList.Count; i < m_faceObjList.Count; i++)
            if (m_faceObjList[i].IsAlive) m_faceObjList[i].SetActive(false);
    }
}

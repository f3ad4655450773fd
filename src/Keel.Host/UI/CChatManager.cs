using System.Globalization;
using System.Text;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// Lays out one chat message of text pieces and face pieces ("#"-separated, a face piece starts
/// with "$"), wrapped to a width: the text, with a transparent run of zeros as wide as a face where
/// each face goes, is written into a label; the scripts get back where to put each face and how
/// wide each line is: "x,y,id,x,y,id|x,y,id&amp;w1,w2" (y is 0 on the first line, −faceH per line).
/// </summary>
[ScriptVisible]
public sealed class CChatManager : Component
{
    /// <summary>The object's CChatManager, added when it has none: scripts put one on a view's object this way.</summary>
    [ScriptVisible]
    public static CChatManager Attach(GameObject go) => go.GetComponent<CChatManager>() ?? go.AddComponent<CChatManager>();

    private const string Transparent = "[ffffff00]", EndColour = "[-]";

    [ScriptVisible] public UILabel? mLabel;
    [ScriptVisible] public UILabel? mLabelTemp;
    [ScriptVisible] public int faceW = 60;
    [ScriptVisible] public int faceH = 60;
    public string spaceStr = Transparent + "0" + EndColour;
    public int spaceLen;
    public int step;
    public readonly StringBuilder stringTemp = new();
    public readonly StringBuilder stringPos = new();
    public readonly StringBuilder stringLine = new();
    public readonly List<int> widthList = new();
    public int textWidth, posX, posY, lineCoun, mMaxWidth;
    public bool newLine;
    public string tempStr = "";

    private bool _measured;

    protected override void Start() => Measure();

    /// <summary>The placeholder: enough zeros to cover a face; the face's width becomes the placeholder's own.</summary>
    private void Measure()
    {
        if (_measured || mLabel is null) return;
        _measured = true;
        mLabel.overflowMethod = UILabelOverflow.ResizeFreely;
        var zero = GetCharLength("0");
        // A font whose "0" has no whole width cannot make a placeholder.
        var count = zero > 0 ? (faceW + zero - 1) / zero : 1;
        spaceStr = Transparent + new string('0', count) + EndColour;
        spaceLen = spaceStr.Length;
        faceW = GetCharLength(spaceStr);
        step = (int)(faceW * 0.5f);
    }

    /// <summary>The width of a text in the measuring label.</summary>
    [ScriptVisible]
    public int GetCharLength(string? pStr)
    {
        if (mLabel is null) return 0;
        mLabel.text = pStr ?? "";
        mLabel.ProcessText();
        return mLabel.width;
    }

    /// <summary>Writes the laid-out message into <paramref name="pLbl"/> and answers the faces' places and the lines' widths.</summary>
    [ScriptVisible]
    public string UpdateChatMsg(string? pStr, UILabel? pLbl, int pWidth)
    {
        Measure();
        mMaxWidth = pWidth;
        if (mLabelTemp is not null) mLabelTemp.width = pWidth;
        lineCoun = 0;
        newLine = true;
        stringTemp.Clear();
        stringPos.Clear();
        stringLine.Clear();
        widthList.Clear();
        textWidth = posX = posY = 0;
        foreach (var piece in (pStr ?? "").Split('#'))
        {
            if (piece.Length == 0) continue;
            if (piece[0] == '$') AddFace(piece[1..]);
            else AddText(piece);
        }
        stringTemp.Append(stringLine);
        if (pLbl is not null) pLbl.text = stringTemp.ToString();
        if (widthList.Count > 0)
        {
            stringPos.Append('&');
            for (var i = 0; i < widthList.Count; i++)
            {
                if (i > 0) stringPos.Append(',');
                stringPos.Append(widthList[i].ToString(CultureInfo.InvariantCulture));
            }
        }
        return stringPos.ToString();
    }

    private void AddText(string piece)
    {
        SetLinesInfo(stringLine.Length > 0 ? stringLine + piece : piece);
        textWidth = GetCharLength(stringLine.ToString());
        SetWidth(lineCoun, textWidth);
    }

    private void AddFace(string id)
    {
        stringLine.Append(spaceStr);
        textWidth = GetCharLength(stringLine.ToString());
        if (textWidth >= mMaxWidth)
        {
            // The face does not fit: it opens the next line.
            newLine = true;
            stringPos.Append('|');
            stringLine.Length -= spaceLen;
            stringTemp.Append(stringLine).Append('\n');
            stringLine.Clear().Append(spaceStr);
            SetWidth(lineCoun, textWidth - faceW);
            lineCoun++;
            widthList.Add(faceW);
            textWidth = posX = faceW;
            posY -= faceH;
        }
        else
        {
            posX = textWidth;
            SetWidth(lineCoun, textWidth);
        }
        if (!newLine) stringPos.Append(',');
        newLine = false;
        stringPos.Append((posX - step).ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(posY.ToString(CultureInfo.InvariantCulture)).Append(',').Append(id);
    }

    /// <summary>Wraps a text run at the width: its full lines are finished, the last one stays open.</summary>
    [ScriptVisible]
    public void SetLinesInfo(string? pStr)
    {
        stringLine.Clear();
        tempStr = mLabelTemp is not null ? mLabelTemp.WrapText(pStr ?? "") : pStr ?? "";
        var lines = tempStr.Split('\n');
        if (lines.Length > 1 && stringPos.Length > 0)
        {
            stringPos.Append('|');
            SetWidth(lineCoun, GetCharLength(lines[0]));
            lineCoun++;
            widthList.Add(0);
        }
        for (var i = 0; i < lines.Length - 1; i++)
        {
            stringTemp.Append(lines[i]).Append('\n');
            posY -= faceH;
            newLine = true;
        }
        stringLine.Append(lines[^1]);
    }

    private void SetWidth(int line, int width)
    {
        if (line < widthList.Count) widthList[line] = width;
        else widthList.Add(width);
    }
}

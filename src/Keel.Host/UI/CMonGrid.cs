/*
 * Keeps a list of item widgets at a requested length and places each by its index. checkItem
 * compares the list with the wanted size and calls addItem or delItem; addItem obtains a first
 * item, copies the others from it and passes each to Append, which names, lists, parents,
 * activates and places it. setItemPlace turns an index into a cell position. Setting a cell
 * property only stores the number, so updateAllItemPlace must follow before existing items move.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// Makes a given number of item widgets from a template and places them in a grid of fixed cells,
/// row by row, optionally in horizontal pages of <see cref="onePage"/> items. Items taken away
/// are destroyed; spare items in the pool are used before the template is copied again.
/// </summary>
[ScriptVisible]
public sealed class CMonGrid : Component, IStateSerializable
{
    private int m_nItemWidth = 116;
    private int m_nItemHeight = 116;
    /// <summary>
    /// Added to the item width, so it is the gap between neighbours within a row; m_nSpaceColumn is
    /// added to the height and separates the rows.
    /// </summary>
    private int m_nSpaceRow = 32;
    private int m_nSpaceColumn = 10;
    private int m_nSize = 1;
    private int m_nLineCount = 5;
    private int m_nOnePage = 20;
    private int m_nBaseX;
    private int m_nBaseY;
    private float m_nScale = 1f;
    /// <summary>
    /// Holds the template object itself, despite the name. It is not part of the saved state, so it
    /// must be set before items can be added.
    /// </summary>
    private GameObject? m_sItemFileName;
    private List<GameObject> m_lstItems = new();
    private List<GameObject> m_lstGameObjectPool = new();
    private float m_fScaleW = 1f;
    private float m_fScaleH = 1f;

    [ScriptVisible] public int itemWidth { get => m_nItemWidth; set => m_nItemWidth = value; }
    [ScriptVisible] public int itemHeight { get => m_nItemHeight; set => m_nItemHeight = value; }
    [ScriptVisible] public int spaceRow { get => m_nSpaceRow; set => m_nSpaceRow = value; }
    [ScriptVisible] public int spaceColumn { get => m_nSpaceColumn; set => m_nSpaceColumn = value; }
    [ScriptVisible] public int size { get => m_nSize; set => m_nSize = value; }
    [ScriptVisible] public int lineCount { get => m_nLineCount; set => m_nLineCount = value; }
    [ScriptVisible] public int onePage { get => m_nOnePage; set => m_nOnePage = value; }
    [ScriptVisible] public int baseX { get => m_nBaseX; set => m_nBaseX = value; }
    [ScriptVisible] public int baseY { get => m_nBaseY; set => m_nBaseY = value; }
    [ScriptVisible] public float scale { get => m_nScale; set => m_nScale = value; }
    [ScriptVisible] public GameObject? itemPrefab { get => m_sItemFileName; set => m_sItemFileName = value; }
    /// <summary>
    /// Hands out the live list, not a copy. initData puts a new list in its place, so a reference
    /// kept from before no longer follows the grid.
    /// </summary>
    [ScriptVisible] public List<GameObject> lstItems => m_lstItems;

    /// <summary>Adds <paramref name="count"/> items made from the template, named "template_1", "template_2", … by position.</summary>
    [ScriptVisible]
    public void addItem(int count)
    {
        if (!IsAlive || count <= 0) return;
        if (m_sItemFileName is not { IsAlive: true } template)
        {
            Log.Error($"CMonGrid \"{GameObject.Name}\" has no item template.");
            return;
        }
        // The lock is re-entrant, which lets Append call setItemPlace while this method still
        // holds it.
        lock (m_lstItems)
        {
            GameObject first;
            if (m_lstGameObjectPool.Count > 0)
            {
                first = m_lstGameObjectPool[0];
                m_lstGameObjectPool.RemoveAt(0);
            }
            else
            {
                first = Instantiate(template, Transform);
            }
            // Provisional: Append renames the item by its position, so with three items already
            // listed it ends as "_4".
            first.Name = template.Name + "_1";
            Append(first, template.Name);
            // Copies come from the first item after Append has named and activated it, not from
            // the template, so they start out with that item's state.
            for (var i = 1; i < count; i++) Append(Instantiate(first, Transform), template.Name);
        }
    }

    /// <summary>Removes and destroys the last <paramref name="count"/> items.</summary>
    [ScriptVisible]
    public void delItem(int count)
    {
        lock (m_lstItems)
        {
            // Capped at the list length, so asking for 5 of 3 items removes 3; a negative count
            // removes none.
            var remove = Math.Min(count, m_lstItems.Count);
            for (var i = 0; i < remove; i++)
            {
                // Taking from the end keeps the indexes, names and cells of the remaining items
                // valid.
                var last = m_lstItems[^1];
                m_lstItems.RemoveAt(m_lstItems.Count - 1);
                if (last.IsAlive) Destroy(last);
            }
        }
    }

    /// <summary>Puts item <paramref name="index"/> in its cell.</summary>
    [ScriptVisible]
    public void setItemPlace(int index)
    {
        lock (m_lstItems)
        {
            // A destroyed item may still be listed; it is skipped and its cell stays empty, since
            // later items keep their own index.
            if (index < 0 || index >= m_lstItems.Count || m_lstItems[index] is not { IsAlive: true } item) return;
            var w = m_nItemWidth + m_nSpaceRow;
            var h = m_nItemHeight + m_nSpaceColumn;
            // A row of no items would divide by zero; such a grid is one item wide.
            var perLine = Math.Max(1, m_nLineCount);
            float x, y;
            if (m_nOnePage <= 0)
            {
                x = m_nBaseX + index % perLine * w;
                // Rows run downwards, hence the minus. With the default cell of 148 by 126, five
                // per line and base 0, index 7 lands at x 296, y -126.
                y = m_nBaseY - index / perLine * h;
            }
            else
            {
                // Each full page shifts the items right by one page width. With the defaults,
                // index 27 is column 2 of page 1: 296 + 740 = 1036, and its row is 27 % 20 / 5 =
                // 1, so y is -126. The column comes from the whole index, so a page starts in
                // column 0 only if onePage is a multiple of lineCount.
                x = m_nBaseX + index % perLine * w + index / m_nOnePage * perLine * w;
                y = m_nBaseY - index % m_nOnePage / perLine * h;
            }
            item.Transform.LocalPosition = new Vector3(x, y, 0f);
            item.Transform.LocalScale = new Vector3(m_fScaleW, m_fScaleH, 1f);
        }
    }

    [ScriptVisible]
    public void updateAllItemPlace()
    {
        lock (m_lstItems)
            for (var i = 0; i < m_lstItems.Count; i++) setItemPlace(i);
    }

    /// <summary>Adds or removes items until there are <see cref="size"/>.</summary>
    [ScriptVisible]
    public void checkItem()
    {
        // Destroyed items still in the list count too. A negative size empties the list, because
        // delItem caps the number it removes.
        var count = m_lstItems.Count;
        if (count > m_nSize) delItem(count - m_nSize);
        else if (count < m_nSize) addItem(m_nSize - count);
    }

    /// <summary>Makes the grid anew with <see cref="size"/> items, unless it already has them.</summary>
    [ScriptVisible]
    public void initData()
    {
        // With the count already right nothing is moved either; after changing only the layout,
        // call resetPlace.
        if (m_lstItems.Count == m_nSize) return;
        // Starting from an empty list makes checkItem add the full size, with names counting from
        // "_1" again.
        m_lstItems = new List<GameObject>();
        checkItem();
        updateAllItemPlace();
    }

    [ScriptVisible]
    public void resetAll() => initData();

    [ScriptVisible]
    public void resetPlace() => updateAllItemPlace();

    private void Append(GameObject item, string templateName)
    {
        // Read before the item is added, so names count from 1 while setItemPlace counts from 0.
        item.Name = templateName + "_" + (m_lstItems.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The button's key follows the item's name, so the key tells which position was clicked.
        if (item.GetComponent<UIButton>() is { } button) button.key = item.Name;
        m_lstItems.Add(item);
        item.Transform.SetParent(Transform, worldPositionStays: false);
        UITools.SetActive(item, true);
        // Must come after the item is listed, since setItemPlace finds it by index, and after
        // parenting, since it sets local position and scale.
        setItemPlace(m_lstItems.Count - 1);
    }

    protected override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        // A copy gets empty lists of its own, so adding or deleting there leaves the source grid's
        // lists alone.
        m_lstItems = new List<GameObject>();
        m_lstGameObjectPool = new List<GameObject>();
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("itemWidth", m_nItemWidth);
        writer.Write("itemHeight", m_nItemHeight);
        writer.Write("spaceRow", m_nSpaceRow);
        writer.Write("spaceColumn", m_nSpaceColumn);
        writer.Write("size", m_nSize);
        writer.Write("lineCount", m_nLineCount);
        writer.Write("onePage", m_nOnePage);
        writer.Write("baseX", m_nBaseX);
        writer.Write("baseY", m_nBaseY);
        writer.Write("scale", m_nScale);
    }

    public void ReadState(StateReader reader)
    {
        // The fallbacks equal the field initialisers, so a missing key gives the same grid as a
        // new component. Only numbers are restored; items appear once checkItem, initData or
        // addItem runs.
        m_nItemWidth = reader.ReadInt("itemWidth", 116);
        m_nItemHeight = reader.ReadInt("itemHeight", 116);
        m_nSpaceRow = reader.ReadInt("spaceRow", 32);
        m_nSpaceColumn = reader.ReadInt("spaceColumn", 10);
        m_nSize = reader.ReadInt("size", 1);
        m_nLineCount = reader.ReadInt("lineCount", 5);
        m_nOnePage = reader.ReadInt("onePage", 20);
        m_nBaseX = reader.ReadInt("baseX");
        m_nBaseY = reader.ReadInt("baseY");
        m_nScale = reader.ReadFloat("scale", 1f);
    }
}

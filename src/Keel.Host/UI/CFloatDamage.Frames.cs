/*
 * Runs damage numbers from request to recycling. Add takes a request record and either starts it
 * through UpdateBlood and Create or queues it in mWaitList; Step then ages and moves the shown
 * labels each frame and starts queued requests. Labels pass between mUsingList and mUnused, and
 * records return to m_bloodDataList once dropped or finished, so both are reused. The component
 * switches itself off when nothing is shown or queued, and Add switches it on again.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

// Requests, the labels' set-up and the after-frame walk that moves them and frees them at their end.
public sealed partial class CFloatDamage
{
    /// <summary>Requests a number: shown at once when none is on screen, else queued.</summary>
    [ScriptVisible]
    public void Add(ulong uid, string? text, TAR_TYPE type, string? attacker_uid)
    {
        // Must run before UpdateBlood, which needs the registry, cameras and end times taken here.
        Ready();
        BloodData data;
        if (m_bloodDataList.Count > 0)
        {
            data = m_bloodDataList[^1];
            m_bloodDataList.RemoveAt(m_bloodDataList.Count - 1);
        }
        else if (mWaitList.Count <= MaxWaiting)
        {
            data = new BloodData();
        }
        else
        {
            // A long backlog gives up its oldest request.
            data = mWaitList[0];
            mWaitList.RemoveAt(0);
        }
        data.Set(uid, text, type, attacker_uid);
        if (mUsingList.Count > 0) mWaitList.Add(data);
        else UpdateBlood(data);
        Enabled = true;
    }

    /// <summary>Drops everything shown and queued.</summary>
    [ScriptVisible]
    public void Clear()
    {
        // Park does not touch mUsingList, so the list is emptied separately once the loop is done.
        for (var i = 0; i < mUsingList.Count; i++) Park(mUsingList[i]);
        mUsingList.Clear();
        m_bloodDataList.AddRange(mWaitList);
        mWaitList.Clear();
    }

    protected override void LateUpdate() => Step(Time.DeltaTime);

    /// <summary>The after-frame step: move every number on screen, free those at their end, start one queued.</summary>
    internal void Step(float deltaTime)
    {
        if (mWaitList.Count == 0 && mUsingList.Count == 0)
        {
            Enabled = false;
            return;
        }
        if (mUsingList.Count == 0)
        {
            StartNewest();
            return;
        }
        // Runs backwards so that removing an entry does not make the loop skip its neighbour.
        for (var i = mUsingList.Count - 1; i >= 0; i--)
        {
            var entry = mUsingList[i];
            entry.time += deltaTime;
            // A number also ends early when its target has left the registry or died as an object.
            if (entry.time > entry.endTime || !Holds(entry.data!.m_uid))
            {
                mUsingList.RemoveAt(i);
                Park(entry);
                continue;
            }
            Move(entry);
        }
        // One new number per frame while others are shown.
        if (mWaitList.Count > 0) StartNewest();
    }

    private void StartNewest()
    {
        var data = mWaitList[^1];
        mWaitList.RemoveAt(mWaitList.Count - 1);
        UpdateBlood(data);
    }

    /// <summary>
    /// Without a registry no target counts as held, so requests are dropped instead of shown.
    /// </summary>
    private bool Holds(ulong uid) => mAvaMgr is { } registry && registry.GetCAvatar(uid) is { IsAlive: true };

    /// <summary>Starts a request on a label; a target the registry does not hold is dropped.</summary>
    private void UpdateBlood(BloodData data)
    {
        // Holds must be asked first, since Create uses the registry and the avatar without
        // checking them. Create gives null when the template or its label is missing; the record
        // is then free again.
        if (!Holds(data.m_uid) || Create(data) is not { } entry)
        {
            m_bloodDataList.Add(data);
            return;
        }
        entry.data = data;
        entry.time = 0f;
        // A reused label still has the alpha its last number ended with.
        entry.label!.alpha = 1f;
        mUsingList.Add(entry);
    }

    private Entry? Create(BloodData data)
    {
        Entry entry;
        if (mUnused.Count > 0)
        {
            entry = mUnused[^1];
            mUnused.RemoveAt(mUnused.Count - 1);
            entry.label!.Enabled = true;
        }
        else
        {
            if (mBaseUI is null) return null;
            var go = EngineObject.Instantiate(mBaseUI, mContainer);
            go.SetActive(true);
            if (go.GetComponent<UILabel>() is not { } label) return null;
            entry = new Entry { trans = go.Transform, label = label };
            // Only new labels take the next depth; a reused one keeps its own, so no two labels
            // made here share a value.
            label.depth = depth++;
        }
        var avatar = mAvaMgr!.GetCAvatar(data.m_uid)!;
        // The factor for the offset curve in Move: at a curve value of 20, the player's own number
        // shifts by +40 in y and another's by -20.
        entry.offset = mAvaMgr.GetMyself() is { } self && self.avatarUid == data.m_uid ? 2f : -1f;
        entry.tarType = data.m_type;
        var size = FONT_SIZE_BASE;
        switch (data.m_type)
        {
            case TAR_TYPE.CRIT:
                Curves(entry, offsetCurveSpecial, alphaCurveSpecial, scaleCurveSpecial, specialEnd);
                size = FONT_SIZE_SPEC;
                break;
            case TAR_TYPE.PET:
                Curves(entry, offsetCurvePet, alphaCurvePet, scaleCurvePet, petEnd);
                break;
            case TAR_TYPE.HALLOW:
                Curves(entry, offsetCurveHallow, alphaCurveHallow, scaleCurveHallow, hallowEnd);
                break;
            case TAR_TYPE.CURE:
                Curves(entry, offsetCurveCommon, alphaCurveCommon, scaleCurveCommon, commonEnd);
                // Overrides the factor chosen above, so a cure moves the same way on the player as
                // on others.
                entry.offset = -1f;
                break;
            default:
                Curves(entry, offsetCurveCommon, alphaCurveCommon, scaleCurveCommon, commonEnd);
                break;
        }
        var head = (avatar.headTransform ?? avatar.Transform).Position;
        // Shifts the start height by a random amount from -1 up to 1, so numbers on one target do
        // not all start at the same spot.
        head.Y += (float)(_random.NextDouble() * 2.0 - 1.0);
        var trans = entry.trans!;
        if (mainCamera is { IsAlive: true } main && uiCamera is { IsAlive: true } ui)
        {
            var screen = main.WorldToScreenPoint(head);
            trans.Position = ui.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        }
        // Read after the placement above, as Move adds its offsets to this local position. It is
        // taken once, so the number does not follow a walking target.
        entry.tarPos = trans.LocalPosition;
        var text = entry.label!;
        text.fontSize = size;
        trans.LocalScale = m_localScale;
        text.text = data.m_text ?? "";
        return entry;
    }

    private static void Curves(Entry entry, KeyframeCurve offset, KeyframeCurve alpha, KeyframeCurve scale, float end)
    {
        entry.curveOC = offset;
        entry.curveAC = alpha;
        entry.curveSC = scale;
        entry.endTime = end;
    }

    private static void Move(Entry entry)
    {
        var t = entry.time;
        var oc = entry.curveOC!.Evaluate(t);
        var s = entry.curveSC!.Evaluate(t);
        var trans = entry.trans!;
        trans.LocalScale = new Vector3(s, s, s);
        entry.label!.alpha = entry.curveAC!.Evaluate(t);
        var p = entry.tarPos;
        // Worked out from the fixed start each time, so nothing adds up over frames. At a curve
        // value of 10, a PET number also drifts 5 in x and a HALLOW number 20 in z.
        trans.LocalPosition = new Vector3(
            p.X + (entry.tarType == TAR_TYPE.PET ? 0.5f * oc : 0f),
            p.Y + entry.offset * oc,
            p.Z + (entry.tarType == TAR_TYPE.HALLOW ? 2f * oc : 0f));
    }

    /// <summary>Frees a label: hidden, back in the pool, its record free again.</summary>
    private void Park(Entry entry)
    {
        entry.tarPos = recyclePos;
        entry.label!.Enabled = false;
        mUnused.Add(entry);
        // The record must be handed back before reset, which clears the entry's reference to it.
        if (entry.data is { } data) m_bloodDataList.Add(data);
        entry.reset();
    }
}

using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Characters;
using Keel.Host.Session;
using Keel.Host.UI;
using StbImageSharp;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Client.Tests;

/// <summary>
/// Twenty sample characters in a window with their head plates, three damage numbers in flight
/// (a hit, a critical hit and a heal) and a chat line with an inline face, from the bundles the
/// packing tool builds.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class HeadsShotTests : IDisposable
{
    private static readonly Color Backdrop = new(0.55f, 0.62f, 0.5f);
    private readonly string _folder = Directory.CreateTempSubdirectory("keel-heads-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Plates_sit_over_twenty_heads_with_numbers_in_flight_and_a_face_in_a_chat_line()
    {
        var engine = SampleContent.NewClient(_folder);
        engine.UI.AtlasLoader = name => engine.Bundles.GetLoaded(name)?.LoadAsset<GameObject>(name)?.GetComponent<UIAtlas>();
        engine.UI.FontLoader = name => engine.Bundles.GetLoaded(name)?.LoadAsset<GameObject>(name)?.GetComponent<UIFont>();
        GameObject View(string name) => EngineObject.Instantiate(engine.Bundles.GetLoaded(name)!.LoadAsset<GameObject>(name)!);

        var root = new GameObject(CCameraControl.UiRootName) { Layer = Layers.UI }.AddComponent<UIRoot>();
        root.manualWidth = 1280;
        root.manualHeight = 720;
        UICamera.Create(root, CCameraControl.UiCameraName);
        var cameraObject = new GameObject(CCameraControl.MainCameraName) { Tag = EngineCamera.MainCameraTag };
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 5f));
        cameraObject.AddComponent<CameraUILinks>();
        var control = cameraObject.AddComponent<CCameraControl>();

        // Five columns, four rows: heroes and boars in turn; the first hero is the player.
        var avatars = new List<CAvatar>();
        var registry = CAvatarManager.GetInstance();
        for (var i = 0; i < 20; i++)
        {
            var at = new Vector3((i % 5 - 2) * 2.9f + i / 5 % 2 * 0.9f - 0.45f, 0f, i / 5 * 3.4f);
            var avatar = i % 2 == 0
                ? SampleContent.Make(engine, "ava_hero", at, ("body", "hero", "body01"), ("head", "hero", "head01"), ("legs", "hero", "legs01"))
                : SampleContent.Make(engine, "ava_mon_boar", at, ("body", "boar", "body01"));
            avatar.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            registry.RegisterAvatar((ulong)(i + 1), avatar);
            avatars.Add(avatar);
        }
        registry.SetMyself(avatars[0]);

        var plates = CAvatarHeadUIManager.GetInstance()!;
        var template = View("ui_avatar_head");
        template.SetActive(false);
        plates.AddHeadUIClone(template);
        for (var i = 0; i < 20; i++)
        {
            var uid = (ulong)(i + 1);
            plates.AddHeadUI(uid);
            var head = plates.GetUIComp(uid)!;
            var hero = i % 2 == 0;
            head.SetName(hero ? "勇者" + (i + 1) : "野猪");
            head.m_sphpSlider!.spriteName = hero ? "hp_fill_green" : "hp_fill_red";
            head.VisibleHp(true, 0.3f + 0.035f * i);
            if (hero)
            {
                head.SetGuildName("基尔公会");
                head.SetTitle(i % 4 == 0 ? "title_1" : "title_2", true, 2);
            }
            else
            {
                head.UpdateTitlePos(true);
                head.SetIcon("icon_monster");
            }
        }

        // All plates batch in the game container's panel.
        Assert.Same(control.uiGame!.GetComponent<UIPanel>(), plates.GetUIComp(20)!.m_lblName!.panel);

        var numbers = View("ui_floatdamage");
        numbers.Transform.SetParent(control.uiGame!.Transform, worldPositionStays: false);
        var damage = numbers.AddComponent<CFloatDamage>();
        damage.Add(8, "1250", CFloatDamage.TAR_TYPE.NORMAL, "1");
        damage.Add(12, CBMFont.Parse(0xE000, "3380"), CFloatDamage.TAR_TYPE.CRIT, "1");
        damage.Add(1, CBMFont.GetChar(0xE02A) + CBMFont.Parse(0xE020, "420"), CFloatDamage.TAR_TYPE.CURE, "1");

        // The chat box with one line: a face between two words.
        var chat = View("ui_chat");
        chat.Transform.SetParent(control.uiMain!.Transform, worldPositionStays: false);
        var line = chat.Transform.FindDeep("chat_line_1")!.GameObject.GetComponent<UILabel>()!;
        line.text = "来看看#03&这里";
        var mix = CUILabelMix.Attach(line.GameObject);
        mix.faceWH = 28;
        mix.faceOrgObj = chat.Transform.FindDeep("chat_face")!.GameObject;

        // A quarter second: the numbers have all started and grown; then time stands still for the window.
        for (var i = 0; i < 12; i++)
        {
            engine.Step(1f / 50f);
            control.OnLateUpdate();
        }
        engine.Clock.TimeScale = 0f;
        Assert.Equal(3, damage.mUsingList.Count);

        var path = Path.Combine(_folder, "heads.png");
        new RaylibWindowDriver(engine, new WindowOptions { Width = 1280, Height = 720, Frames = 3, ScreenshotPath = path }).Run();
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } keep) File.Copy(path, Path.Combine(keep, "heads.png"), overwrite: true);

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        (int R, int G, int B) Pixel(int x, int y)
        {
            var i = ((image.Height - 1 - y) * image.Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        // Pixels in a box around a screen point (from the bottom left) that pass a test.
        int Count(Vector2 centre, int halfWidth, int halfHeight, Func<(int R, int G, int B), bool> test)
        {
            var n = 0;
            for (var y = (int)centre.Y - halfHeight; y <= (int)centre.Y + halfHeight; y++)
                for (var x = (int)centre.X - halfWidth; x <= (int)centre.X + halfWidth; x++)
                    if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && test(Pixel(x, y))) n++;
            return n;
        }
        Vector2 Screen(Vector3 world) { var s = camera.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }
        Vector2 UiScreen(Transform t) { var s = control.uiCamera!.WorldToScreenPoint(t.Position); return new Vector2(s.X, s.Y); }

        // Numbers start up to a unit above or below a head, at random: bars they cover are not counted.
        var numberAt = damage.mUsingList.ConvertAll(e => UiScreen(e.trans!));
        for (var i = 0; i < 20; i++)
        {
            var head = plates.GetUIComp((ulong)(i + 1))!;
            var bar = UiScreen(head.m_sphpSliderBg!.Transform);
            var top = Screen(avatars[i].headTransform!.Position);
            // The bar is drawn above the head bone, and in its colour: green for heroes, red for boars.
            Assert.True(bar.Y > top.Y + 10f, $"plate {i + 1}: bar at {bar}, head at {top}");
            if (numberAt.Exists(n => Math.Abs(n.X - bar.X) < 90f && Math.Abs(n.Y - bar.Y) < 30f)) continue;
            var coloured = i % 2 == 0
                ? Count(bar, 36, 3, p => p.G > p.R + 40 && p.G > p.B + 40)
                : Count(bar, 36, 3, p => p.R > p.G + 60 && p.R > p.B + 60);
            Assert.True(coloured > 60, $"plate {i + 1}: {coloured} bar pixels at {bar}");
            // The character stands under its plate: its pixels differ from the backdrop just below the head bone.
            var body = Count(Screen(avatars[i].headTransform!.Position) - new Vector2(0f, 8f), 6, 6, p => Math.Abs(p.R - 140) + Math.Abs(p.G - 158) + Math.Abs(p.B - 128) > 40);
            Assert.True(body > 30, $"character {i + 1}: {body} pixels under the plate");
        }

        // The numbers: white, yellow and green digits where each label is.
        var hues = new Func<(int R, int G, int B), bool>[]
        {
            p => p.R > 230 && p.G > 230 && p.B > 230,
            p => p.R > 220 && p.G > 180 && p.B < 110,
            p => p.G > 200 && p.R < 170 && p.B < 150,
        };
        for (var k = 0; k < 3; k++)
        {
            var entry = damage.mUsingList.Find(e => e.data!.m_uid == new ulong[] { 8, 12, 1 }[k])!;
            var found = Count(UiScreen(entry.trans!), 40, 14, hues[k]);
            Assert.True(found > 25, $"number {k}: {found} pixels of its colour");
        }

        // The face sits in the transparent gap between the two words: yellow inside, text on both sides, no text over it.
        Assert.StartsWith("来看看[ffffff00],", line.text);
        var face = mix.m_faceObjList[0].GetComponent<UISprite>()!;
        var corners = face.worldCorners;
        var ui = control.uiCamera!;
        var min = ui.WorldToScreenPoint(corners[0]);
        var max = ui.WorldToScreenPoint(corners[2]);
        var centre = new Vector2((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f);
        var halfWidth = (int)((max.X - min.X) * 0.5f);
        Assert.InRange(max.X - min.X, 26f, 30f);
        Assert.True(Count(centre, 6, 6, p => p.R > 200 && p.G > 150 && p.B < 120) > 60, "the face's yellow");
        bool Text((int R, int G, int B) p) => p.R > 200 && p.G > 200 && p.B > 200;
        Assert.Equal(0, Count(centre, halfWidth - 2, halfWidth - 2, Text));
        Assert.True(Count(centre - new Vector2(halfWidth + 24, 0f), 20, 10, Text) > 10, "text before the face");
        Assert.True(Count(centre + new Vector2(halfWidth + 24, 0f), 20, 10, Text) > 10, "text after the face");
    }
}

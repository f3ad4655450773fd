/*
 * Checks how body parts become one skinned mesh on a character. Part builds small meshes and puts
 * them in CAssetPool, and CAvatarPartAssemble finds them there by key, merges the filled slots and
 * sets the mesh, materials and bones of one renderer. The merged bone list joins the parts' lists
 * in slot order, so a part's bone indices move up by the number of bones before it. The tests
 * cover changing and emptying slots, sharing a mesh between characters and bones that the
 * character lacks.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;

namespace Keel.Host.Tests.Characters;

public sealed class CAvatarPartAssembleTests : CharacterTest
{
    /// <summary>A part of one box per bone, each box weighted fully to its bone, cached under its key.</summary>
    private static CAvatarPartMeshInfo Part(string folder, string asset, string material, params string[] bones)
    {
        var mesh = new Mesh(asset);
        var vertices = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        for (var b = 0; b < bones.Length; b++)
        {
            // Taken before the three vertices are added, so it is the index of the first of them:
            // 0 for the first bone, 3 for the second.
            var at = vertices.Count;
            vertices.AddRange([new Vector3(0, b, 0), new Vector3(1, b, 0), new Vector3(0, b, 1)]);
            // The index counts within this part's own bones. Merging has to shift it to the part's
            // place in the joined list.
            for (var i = 0; i < 3; i++) weights.Add(BoneWeight.Single(b));
            triangles.AddRange([at, at + 1, at + 2]);
        }
        mesh.Vertices = [.. vertices];
        mesh.BoneWeights = [.. weights];
        // One bind pose per bone, in the order of the bone names, as the bone indices select both.
        mesh.BindPoses = [.. bones.Select(_ => Matrix4x4.Identity)];
        mesh.Triangles = [.. triangles];
        var part = new CAvatarPartMeshInfo { name = asset, content = bones, mesh = mesh, material = new Material(material, Color.White, BuiltinShaders.Character) };
        // With the part cached under this key, UpdatePart can merge it within the call and the
        // tests need no frames or loader.
        CAssetPool.GetInstance().CacheDontDestroyObj(CAvatarPartAssemble.KeyOf(folder, asset), part);
        return part;
    }

    private static CAvatarPartAssemble Assembler(CAvatar avatar)
    {
        // InitPartAssembleScript has to run first, since m_partAssemble is read as non-null right
        // after it.
        avatar.InitPartAssembleScript();
        return avatar.m_partAssemble!;
    }

    [Fact]
    public void Parts_merge_into_one_renderer_with_one_submesh_and_material_per_part_in_slot_order()
    {
        var avatar = Character();
        avatar.avatarUid = 3;
        Part("hero", "body01", "body_hero", "Hips", "Spine");
        Part("hero", "head01", "hero_head", "Head");
        Part("hero", "sword01", "weapon_sword", "Hand_R");
        var assemble = Assembler(avatar);

        // The three slots are filled in three ways: by UpdatePart, by a data object with its
        // properties set, and by one filled through its own SetData.
        assemble.UpdatePart("body", "body01", "hero");
        assemble.SetData(new CAvatarPartData { part = "head", partAssetName = "head01", partFolderName = "hero" });
        var weapon = new CAvatarPartData();
        weapon.SetData("weapon", "sword01", "hero");
        weapon.SetWeaponColor(new Color(1, 0.5f, 0), 1.4f);
        assemble.SetData(weapon);

        var renderer = Assert.Single(avatar.GameObject.GetComponentsInChildren<SkinnedMeshRenderer>());
        var mesh = renderer.SharedMesh!;
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(["body_hero", "hero_head", "weapon_sword"], renderer.SharedMaterials.Select(m => m!.Name));
        Assert.Equal(["Hips", "Spine", "Head", "Hand_R"], renderer.Bones.Select(b => b!.Name));
        // The sword's vertices follow the sword's bone, the fourth of the merged list.
        Assert.Equal(3, mesh.BoneWeights[mesh.GetTriangles(2)[0]].BoneIndex0);
        Assert.Equal(new Color(1, 0.5f, 0), renderer.SharedMaterials[2]!.Color);
        Assert.Equal(1.4f, renderer.SharedMaterials[2]!.GetFloat("_FinalPower"), 4);
        // Each part that changes the look reports the appearance once, with the uid of the
        // character.
        Assert.Equal(["appearance:3", "appearance:3", "appearance:3"], Calls());

        // The same part again changes nothing; emptying a slot merges the rest.
        assemble.UpdatePart("head", "head01", "hero");
        Assert.Equal(3, Calls().Count);
        // The merge takes out the submesh and its bone, so Hand_R moves from the fourth place to
        // the third. The mesh is read from the renderer again because a merge can put another one
        // there.
        assemble.DischargePart("head");
        Assert.Equal(2, renderer.SharedMesh!.SubMeshCount);
        Assert.Equal(["Hips", "Spine", "Hand_R"], renderer.Bones.Select(b => b!.Name));
    }

    [Fact]
    public void Characters_in_the_same_parts_share_one_mesh_and_a_part_that_loads_later_makes_a_new_one()
    {
        Part("hero", "body01", "body_hero", "Hips", "Spine");
        Part("hero", "head01", "hero_head", "Head");
        var (first, second) = (Character(), Character());
        var (a, b) = (Assembler(first), Assembler(second));
        foreach (var assemble in new[] { a, b })
        {
            assemble.UpdatePart("body", "body01", "hero");
            assemble.UpdatePart("head", "head01", "hero");
        }
        var (meshA, meshB) = (a.m_smr!.SharedMesh!, b.m_smr!.SharedMesh!);
        Assert.Same(meshA, meshB);
        // The mesh is shared, but each renderer must point at the bones of its own character, or
        // one would move with the other's skeleton.
        Assert.NotSame(a.m_smr.Bones[0], b.m_smr.Bones[0]);

        // A slot whose part is not cached yet is left out of the mesh, and its arrival is merged in.
        b.m_parts["weapon"] = CAvatarPartAssemble.KeyOf("hero", "sword01");
        b.MergePart(null, null);
        Assert.Same(meshA, b.m_smr.SharedMesh);
        Part("hero", "sword01", "weapon_sword", "Hand_R");
        b.MergePart(null, null);
        Assert.Equal(3, b.m_smr.SharedMesh!.SubMeshCount);
        // The other character still wears the shared mesh, so the merge with the weapon has to
        // build a new one and leave this one at two submeshes.
        Assert.Equal(2, meshA.SubMeshCount);
    }

    [Fact]
    public void A_bone_no_transform_has_keeps_its_slot_on_the_root_so_later_bones_stay_aligned_and_is_reported_once()
    {
        // Switched on before the merge so that the report about the missing bone is caught in
        // LogLines.
        EnableDebugLog();
        var avatar = Character();
        Part("hero", "cape01", "hero_cape", "Hips", "Tail", "Head");
        var assemble = Assembler(avatar);

        assemble.UpdatePart("cape", "cape01", "hero");
        // A second merge of the same parts, to show that the missing bone is not reported again.
        assemble.MergePart(null, null);

        var renderer = avatar.m_smr!;
        // The root takes the place of Tail at index 1. If the entry were left out, Head would
        // slide from 2 to 1 and the vertices weighted to index 2 would lose their bone.
        Assert.Equal(["Hips", "ava_test", "Head"], renderer.Bones.Select(b => b!.Name));
        Assert.Equal(renderer.SharedMesh!.BindPoses.Length, renderer.Bones.Length);
        Assert.Single(LogLines, l => l.Text.Contains("\"Tail\"", StringComparison.Ordinal));
    }
}

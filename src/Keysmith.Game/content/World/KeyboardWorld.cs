/*
 * Builds the board, a hidden second board and the keys under one "Keyboard" root, and hands them
 * back in a KeyboardRefs. Keys are created in layout order, which sets their scene order, while
 * the returned list follows the designer order. A dictionary keyed by Id links the two.
 */
using System.Numerics;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using Keysmith.Engine.Physics;
using Keysmith.Engine.Rendering;
using static Keysmith.Content.WorldParts;

namespace Keysmith.Content;

/// <summary>Builds the keyboard: the board, its hidden swap copy and finishes, and every key in its place.</summary>
internal static class KeyboardWorld
{
    public static KeyboardRefs Build(Scene scene)
    {
        var k = new KeyboardRefs();
        k.Keyboard = scene.CreateObject("Keyboard");
        k.BoardTextures = SetArt.BoardFinishes();
        var boardMesh = SetMeshes.Board();
        var board = Solid(scene, "Board", k.Keyboard.Transform, boardMesh, Lit("Board", k.BoardTextures[0]));
        board.Layer = Layers.Board;
        k.Board = board.GetComponent<MeshRenderer>();

        // Shares the board's mesh and starts on the same finish, entry 0, so the finish list must
        // not be empty.
        var swap = Solid(scene, "Board Swap", k.Keyboard.Transform, boardMesh, Lit("Board Swap", k.BoardTextures[0]));
        swap.Layer = Layers.Board;
        swap.Transform.LocalPosition = new Vector3(0, 30, 0);
        // This copy slides down at run time, so it stays out of the static batch.
        swap.GetComponent<MeshRenderer>().Batchable = false;
        swap.SetActive(false);
        k.BoardSwap = swap.GetComponent<MeshRenderer>();

        var keysRoot = scene.CreateObject("Keys", k.Keyboard.Transform);
        KeyArt.Prebake(KeyboardLayout.Keys);
        // One mesh per shape: keys of equal shape share it for slot, renderer and collider, so
        // editing it in place changes them all.
        var meshes = new Dictionary<KeyShape, Mesh>();
        var byId = new Dictionary<string, KeySlot>();
        foreach (var def in KeyboardLayout.Keys)
        {
            if (!meshes.TryGetValue(def.Shape, out var mesh)) meshes[def.Shape] = mesh = KeycapMesh.Build(def.Shape);
            var slot = new KeySlot
            {
                Type = def.Type,
                Tray = def.Tray,
                Legend = def.Legend,
                Mesh = mesh,
                Def = def,
                DirtyTexture = KeyArt.DirtyTexture(def),
            };
            var go = scene.CreateObject(def.ObjectName, keysRoot.Transform);
            go.Tag = "KeyCap";
            go.Layer = Layers.Key;
            // World position, set after parenting, so the layout's coordinates hold wherever the
            // parents stand.
            go.Transform.Position = KeyboardLayout.PositionOf(def);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = Lit(def.ObjectName, slot.DirtyTexture);
            r.Batchable = true;
            // A key at home is small on screen: half its texture's texels each way are enough there,
            // and its region in the batch's atlas takes a quarter of the memory.
            r.BatchTextureScale = 0.5f;
            go.AddComponent<MeshCollider>().Mesh = mesh;
            slot.Key = go;
            byId[def.Id] = slot;
        }
        // An Id missing from the layout throws here; a key absent from the designer order stands
        // in the scene but not in this list.
        k.Keys = KeyboardLayout.DesignerOrder.Select(d => byId[d.Id]).ToList();
        return k;
    }
}

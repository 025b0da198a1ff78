/*
 * Sets up the scene as three separate root objects: a camera, a sign whose blocks are its children
 * and so turn with it, and an object carrying the loader beside the GameInstance that refers to
 * it.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The start-up scene: a spinning loading sign and the persistent start-up object.</summary>
internal static class BootstrapScene
{
    const int SignPieces = 8;

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = Tag.MainCamera };
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = Color.Rgb(24, 30, 44);

        // A ring of blocks that fades from bright to dim, turning about the view axis.
        var sign = new GameObject("LoadingSign");
        var spin = sign.AddComponent<ZRotation>();
        spin.rotationSpeed = -240f;
        for (int i = 0; i < SignPieces; i++)
        {
            // Pieces sit 45 degrees apart: piece 2 gets a quarter turn and lands at about (0, 1.4,
            // 0).
            float a = i * MathF.Tau / SignPieces;
            var piece = new GameObject("Piece" + i);
            piece.transform.SetParent(sign.transform, false);
            piece.transform.localPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 1.4f;
            // The same angle, converted to degrees, points each block's long X side outward like a
            // spoke.
            piece.transform.localRotation = Quat.Euler(0f, 0f, a * Mathf.Rad2Deg);
            piece.transform.localScale = new Vector3(0.5f, 0.22f, 0.22f);
            var r = piece.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMesh.Box;
            // Falls by 0.1 a piece, from 1 at piece 0 to 0.3 at piece 7, so the last block stays
            // visible.
            float light = 1f - 0.8f * i / SignPieces;
            r.sharedMaterial = new Material(new Color(0.95f * light, 0.75f * light, 0.3f * light), "LoadingSign" + i) { unlit = true };
            r.castShadows = false;
        }

        var keeper = new GameObject("GameInstance");
        var loader = keeper.AddComponent<LoadMainScene>();
        keeper.AddComponent<GameInstance>().m_loader = loader;
    }
}

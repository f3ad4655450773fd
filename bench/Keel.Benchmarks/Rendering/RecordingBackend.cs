using System.Numerics;
using Keel.Engine;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// A backend that keeps the calls of one frame (cameras, draws, instanced draws with their
/// poses) and can issue exactly those calls again into another backend: what a renderer would
/// send if the scene's culling, sorting and batching cost nothing. Recording allocates nothing
/// once its buffers have grown to the frame.
/// </summary>
internal sealed class RecordingBackend : IRenderBackend
{
    private enum CallKind
    {
        BeginCamera,
        Draw,
        DrawInstanced,
        EndCamera,
    }

    private readonly record struct Call(CallKind Kind, DrawItem Item, int Start, int Count, Camera? Camera, RenderTexture? Target, Rect Rect, RenderScene? Scene);

    private readonly List<Call> _calls = new();
    private Matrix4x4[] _worlds = new Matrix4x4[256];
    private int _worldCount;
    private Color _clear;

    public int DrawCalls { get; private set; }

    public int Instances { get; private set; }

    /// <summary>Issues the recorded frame's calls, in their order, into target; the caller ends the frame.</summary>
    public void Replay(IRenderBackend target)
    {
        target.BeginFrame(_clear);
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            switch (call.Kind)
            {
                case CallKind.BeginCamera:
                    target.BeginCamera(call.Camera!, call.Target, call.Rect, call.Scene!);
                    break;
                case CallKind.Draw:
                    target.Draw(call.Item);
                    break;
                case CallKind.DrawInstanced:
                    target.DrawInstanced(call.Item, _worlds.AsSpan(call.Start, call.Count));
                    break;
                default:
                    target.EndCamera();
                    break;
            }
        }
        target.DrawOverlay([]);
    }

    public void BeginFrame(Color clear)
    {
        _calls.Clear();
        _worldCount = 0;
        DrawCalls = 0;
        Instances = 0;
        _clear = clear;
    }

    public void BeginCamera(Camera camera, RenderTexture? target, Rect pixelRect, RenderScene scene) =>
        _calls.Add(new Call(CallKind.BeginCamera, default, 0, 0, camera, target, pixelRect, scene));

    public void Draw(in DrawItem item)
    {
        _calls.Add(new Call(CallKind.Draw, item, 0, 0, null, null, default, null));
        DrawCalls++;
        Instances++;
    }

    public void DrawInstanced(in DrawItem item, ReadOnlySpan<Matrix4x4> worlds)
    {
        if (_worlds.Length < _worldCount + worlds.Length) Array.Resize(ref _worlds, Math.Max(_worldCount + worlds.Length, _worlds.Length * 2));
        worlds.CopyTo(_worlds.AsSpan(_worldCount));
        _calls.Add(new Call(CallKind.DrawInstanced, item, _worldCount, worlds.Length, null, null, default, null));
        _worldCount += worlds.Length;
        DrawCalls++;
        Instances += worlds.Length;
    }

    public void EndCamera() => _calls.Add(new Call(CallKind.EndCamera, default, 0, 0, null, null, default, null));

    public void Blit(Texture source, RenderTexture? target, Material material, int pass, Rect pixelRect) =>
        throw new NotSupportedException("The crowd has no image effects.");

    public void Release(RenderTexture texture)
    {
    }

    public void DrawOverlay(IReadOnlyList<OverlayText> lines)
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void EndFrame()
    {
    }
}

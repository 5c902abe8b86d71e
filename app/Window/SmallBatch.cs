using System.Runtime.InteropServices;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// raylib draws through a batch of 8192 quads made with the window: 1.4 MB of vertex arrays and
/// as much again copied into the driver's buffers (a software renderer keeps those in the
/// process). The window draws through a batch of <see cref="Quads"/> instead (a full batch is
/// drawn and refilled, as any batch is), and the driver's copies of the big batch are cut to
/// nothing. raylib keeps that batch and its arrays until the window closes and
/// offers no way to free them sooner; only its driver buffers can be reached, through the vertex
/// array raylib made for it, the first in the context.
/// </summary>
internal static unsafe class SmallBatch
{
    /// <summary>NUMBRA_SMALL_BATCH=0 keeps raylib's own batch (for comparing).</summary>
    public const string OffVariable = "NUMBRA_SMALL_BATCH";

    public const int Quads = 512;

    /// <summary>raylib's own batch, by the bytes of each of its buffers (positions, texture coordinates, normals, colours; indices).</summary>
    private const int RaylibQuads = 8192;
    private static readonly int[] AttributeBytes = { RaylibQuads * 4 * 3 * 4, RaylibQuads * 4 * 2 * 4, RaylibQuads * 4 * 3 * 4, RaylibQuads * 4 * 4 };
    private const int IndexBytes = RaylibQuads * 6 * 4;

    private const int GlArrayBuffer = 0x8892, GlElementArrayBuffer = 0x8893, GlDynamicDraw = 0x88E8;
    private const int GlBufferSize = 0x8764, GlAttribBufferBinding = 0x889F, GlElementBinding = 0x8895;

    private static RenderBatch* _batch;

    /// <summary>Right after the window opened, on its thread. Does nothing where a GL function is missing or the first vertex array is not raylib's batch.</summary>
    public static void Use()
    {
        if (_batch != null || Environment.GetEnvironmentVariable(OffVariable) == "0") return;
        nint bindVao = GlProc.Find("glBindVertexArray"u8), isVao = GlProc.Find("glIsVertexArray"u8),
            attrib = GlProc.Find("glGetVertexAttribiv"u8), getInt = GlProc.Find("glGetIntegerv"u8),
            bind = GlProc.Find("glBindBuffer"u8), param = GlProc.Find("glGetBufferParameteriv"u8), data = GlProc.Find("glBufferData"u8);
        if (bindVao == 0 || isVao == 0 || attrib == 0 || getInt == 0 || bind == 0 || param == 0 || data == 0) return;
        var bindArray = (delegate* unmanaged<uint, void>)bindVao;
        var bindBuffer = (delegate* unmanaged<int, uint, void>)bind;
        var bufferData = (delegate* unmanaged<int, nint, void*, int, void>)data;

        if (((delegate* unmanaged<uint, byte>)isVao)(1) == 0) return;
        // raylib draws what its batch holds (nothing yet) and leaves it.
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, Quads);
        Rlgl.SetRenderBatchActive(_batch);

        // The batch's element buffer is part of its vertex array; the array buffers are bound one by one.
        bindArray(1);
        Span<uint> buffers = stackalloc uint[AttributeBytes.Length];
        int id, size;
        bool raylibs = true;
        for (int i = 0; i < buffers.Length && raylibs; i++)
        {
            ((delegate* unmanaged<uint, int, int*, void>)attrib)((uint)i, GlAttribBufferBinding, &id);
            buffers[i] = (uint)id;
            bindBuffer(GlArrayBuffer, buffers[i]);
            size = 0;
            ((delegate* unmanaged<int, int, int*, void>)param)(GlArrayBuffer, GlBufferSize, &size);
            raylibs = id != 0 && size == AttributeBytes[i];
        }
        id = size = 0;
        ((delegate* unmanaged<int, int*, void>)getInt)(GlElementBinding, &id);
        if (raylibs && id != 0) ((delegate* unmanaged<int, int, int*, void>)param)(GlElementArrayBuffer, GlBufferSize, &size);
        if (raylibs && size == IndexBytes)
        {
            bufferData(GlElementArrayBuffer, 0, null, GlDynamicDraw);
            foreach (uint buffer in buffers)
            {
                bindBuffer(GlArrayBuffer, buffer);
                bufferData(GlArrayBuffer, 0, null, GlDynamicDraw);
            }
        }
        bindBuffer(GlArrayBuffer, 0);
        bindArray(0);
    }

    /// <summary>Before the window closes: raylib's batch is active again (it unloads that one itself) and this one goes.</summary>
    public static void Release()
    {
        if (_batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}

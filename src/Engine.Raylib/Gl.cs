/*
 * Gives the renderer direct access to OpenGL through static function pointers, next to the
 * constants those calls take. Load fills the pointers from the variables in which raylib's loader
 * keeps its resolved addresses, so it has to run after the window exists and before any other use
 * of the class. Until then the pointers are null, and calling one crashes the process instead of
 * throwing a helpful exception. UniformLocation is the one wrapper, needed because the native call
 * wants a zero-terminated byte string.
 */
using System.Runtime.InteropServices;

namespace Tarvel.Engine.Raylib;

/// <summary>
/// The OpenGL 3.3 calls the renderer makes that rlgl does not offer (depth-only clears, front-face winding, polygon
/// offset, 32-bit index instanced draws). The entry points are the ones raylib's own loader resolved at window start.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// Bit masks for Clear, which can be joined with "|": both together are 0x4100. The constants
    /// below them are single values and must not be combined that way.
    /// </summary>
    public const uint COLOR_BUFFER_BIT = 0x4000, DEPTH_BUFFER_BIT = 0x100;
    public const uint DEPTH_TEST = 0x0B71, CULL_FACE = 0x0B44, BLEND = 0x0BE2, SCISSOR_TEST = 0x0C11, POLYGON_OFFSET_FILL = 0x8037;
    public const uint LEQUAL = 0x0203, LESS = 0x0201, ALWAYS = 0x0207;
    /// <summary>
    /// BACK and FRONT go to CullFace, CW and CCW to FrontFace. The winding decides which side
    /// counts as front, so changing it also changes which triangles culling removes.
    /// </summary>
    public const uint BACK = 0x0405, FRONT = 0x0404, CW = 0x0900, CCW = 0x0901;
    public const uint ZERO = 0, ONE = 1, SRC_ALPHA = 0x0302, ONE_MINUS_SRC_ALPHA = 0x0303, FUNC_ADD = 0x8006;
    public const uint ARRAY_BUFFER = 0x8892, ELEMENT_ARRAY_BUFFER = 0x8893, STATIC_DRAW = 0x88E4, DYNAMIC_DRAW = 0x88E8, STREAM_DRAW = 0x88E0;
    public const uint FLOAT = 0x1406, UNSIGNED_BYTE = 0x1401, UNSIGNED_INT = 0x1405;
    public const uint TRIANGLES = 0x0004, LINES = 0x0001;
    /// <summary>
    /// TEXTURE0 is the first texture unit; unit n is TEXTURE0 + n for ActiveTexture, while a
    /// sampler uniform takes plain n.
    /// </summary>
    public const uint TEXTURE_2D = 0x0DE1, TEXTURE0 = 0x84C0;
    public const uint TEXTURE_MIN_FILTER = 0x2801, TEXTURE_MAG_FILTER = 0x2800, TEXTURE_WRAP_S = 0x2802, TEXTURE_WRAP_T = 0x2803;
    /// <summary>
    /// With the compare mode set to COMPARE_REF_TO_TEXTURE, sampling a depth texture through a
    /// shadow sampler returns the result of a comparison instead of the stored depth.
    /// </summary>
    public const uint TEXTURE_BASE_LEVEL = 0x813C, TEXTURE_MAX_ANISOTROPY = 0x84FE, TEXTURE_COMPARE_MODE = 0x884C, TEXTURE_COMPARE_FUNC = 0x884D, COMPARE_REF_TO_TEXTURE = 0x884E;
    /// <summary>
    /// Declared int, unlike most of the constants, because they are passed as the int value of
    /// TexParameteri; the wrap modes below are int for the same reason.
    /// </summary>
    public const int NEAREST = 0x2600, LINEAR = 0x2601, LINEAR_MIPMAP_LINEAR = 0x2703, NEAREST_MIPMAP_NEAREST = 0x2700, LINEAR_MIPMAP_NEAREST = 0x2701;
    public const int REPEAT = 0x2901, CLAMP_TO_EDGE = 0x812F, MIRRORED_REPEAT = 0x8370;
    /// <summary>
    /// RGBA, RGB and RED describe the layout of pixels in memory; the names ending in 8 are sized
    /// formats for the texture's own storage.
    /// </summary>
    public const uint RGBA = 0x1908, RGB = 0x1907, RED = 0x1903, RGBA8 = 0x8058, RGB8 = 0x8051, R8 = 0x8229;
    public const uint DEPTH_COMPONENT = 0x1902, DEPTH_COMPONENT24 = 0x81A6;
    /// <summary>
    /// OpenGL assumes rows aligned to 4 bytes unless told otherwise. A tightly packed RGB row 5
    /// pixels wide has 15 bytes but would be read as 16, which skews the image unless the alignment
    /// is set to 1.
    /// </summary>
    public const uint UNPACK_ALIGNMENT = 0x0CF5, PACK_ALIGNMENT = 0x0D05;
    public const uint FRAMEBUFFER = 0x8D40, RENDERBUFFER = 0x8D41, COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_ATTACHMENT = 0x8D00;
    public const uint FRAMEBUFFER_COMPLETE = 0x8CD5, FRAMEBUFFER_BINDING = 0x8CA6;

    /// <summary>
    /// The signatures from here down are written by hand to match the C functions. The compiler
    /// cannot check them against the library, so a wrong parameter type corrupts the call at run
    /// time.
    /// </summary>
    public static delegate* unmanaged<uint, void> Clear;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<double, void> ClearDepth;
    public static delegate* unmanaged<uint, void> DepthFunc;
    /// <summary>
    /// OpenGL booleans are one byte, hence byte and not bool: 0 is false and 1 is true. The depth
    /// mask also affects Clear, which leaves the depth buffer unchanged while the mask is 0.
    /// </summary>
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    public static delegate* unmanaged<uint, void> CullFace;
    public static delegate* unmanaged<uint, void> FrontFace;
    public static delegate* unmanaged<uint, uint, void> BlendFunc;
    public static delegate* unmanaged<uint, void> BlendEquation;
    public static delegate* unmanaged<float, float, void> PolygonOffset;
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    public static delegate* unmanaged<uint, void> UseProgram;
    public static delegate* unmanaged<uint, void> BindVertexArray;
    /// <summary>
    /// The Gen and Delete calls take a count and a pointer to that many ids, so a single id is
    /// passed as 1 and its address.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    /// <summary>
    /// The size is in bytes and pointer-sized, hence nint. A null data pointer allocates the buffer
    /// without filling it.
    /// </summary>
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public static delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    /// <summary>
    /// With an array buffer bound, the last argument is a byte offset into that buffer cast to a
    /// pointer, not an address in memory. The stride before it is in bytes too.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, byte, int, void*, void> VertexAttribPointer;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    public static delegate* unmanaged<uint, void> DisableVertexAttribArray;
    /// <summary>
    /// A divisor of 0 advances the attribute per vertex and 1 advances it once per instance. The
    /// setting stays with the vertex array object.
    /// </summary>
    public static delegate* unmanaged<uint, uint, void> VertexAttribDivisor;
    /// <summary>
    /// Sets the constant value an attribute reads while its array is disabled.
    /// </summary>
    public static delegate* unmanaged<uint, float, float, float, float, void> VertexAttrib4f;
    /// <summary>
    /// Arguments are mode, index count, index type, byte offset into the bound element buffer, and
    /// instance count.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, void*, int, void> DrawElementsInstanced;
    public static delegate* unmanaged<uint, int, int, int, void> DrawArraysInstanced;
    public static delegate* unmanaged<uint, int, void> DrawArrays;
    public static delegate* unmanaged<int, int, void> Uniform1i;
    public static delegate* unmanaged<int, float, void> Uniform1f;
    public static delegate* unmanaged<int, float, float, float, void> Uniform3f;
    public static delegate* unmanaged<int, float, float, float, float, void> Uniform4f;
    /// <summary>
    /// The count is in vectors, not floats: a count of 2 reads 8 floats from the pointer.
    /// </summary>
    public static delegate* unmanaged<int, int, float*, void> Uniform4fv;
    /// <summary>
    /// The byte is the transpose flag; 0 means the floats are already in the column order OpenGL
    /// expects.
    /// </summary>
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    /// <summary>
    /// Gives -1 when the program has no active uniform of that name, and the Uniform calls silently
    /// ignore location -1.
    /// </summary>
    public static delegate* unmanaged<uint, sbyte*, int> GetUniformLocation;
    public static delegate* unmanaged<uint, void> ActiveTexture;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<int, uint*, void> GenTextures;
    public static delegate* unmanaged<int, uint*, void> DeleteTextures;
    /// <summary>
    /// The ints are level, internal format, width, height and border, where border must be 0. Null
    /// pixels reserve storage only.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    /// <summary>
    /// Has the same pointer type as TexImage2D but a different meaning: the ints are level, x
    /// offset, y offset, width and height. Swapping the two would still compile.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged<uint, uint, float, void> TexParameterf;
    public static delegate* unmanaged<uint, void> GenerateMipmap;
    public static delegate* unmanaged<uint, int, void> PixelStorei;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    /// <summary>
    /// Rows arrive from the bottom up, so an image stored top row first needs flipping.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<float, void> LineWidth;
    public static delegate* unmanaged<uint, void> DrawBuffer;
    public static delegate* unmanaged<uint, void> ReadBuffer;

    /// <summary>Reads the entry points from raylib's loader; call once the window exists. False when one is missing.</summary>
    public static bool Load()
    {
        // Looks the library up the way the binding assembly's own imports do, so it reaches the
        // copy that is already loaded. If it cannot be found this throws; false is returned only
        // for missing entry points.
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        bool ok = true;
        // Looks up one entry point. A failure clears ok but does not stop the loading, so the
        // remaining fields are still filled and Load reports the result once at the end.
        void* P(string name)
        {
            if (!NativeLibrary.TryGetExport(lib, "glad_gl" + name, out var slot)) { ok = false; return null; }
            // The export is a variable that holds the function's address, not the function itself,
            // so it needs one more read. For "Clear" the slot is the address of glad_glClear.
            void* f = *(void**)slot;
            // The variable exists but is empty when the loader has not resolved that function, for
            // instance before a context was created.
            if (f is null) ok = false;
            return f;
        }
        // Each assignment must pair the field with its own name: the string picks the native
        // function, and a mismatch between two functions of equal signature goes unnoticed by the
        // compiler.
        Clear = (delegate* unmanaged<uint, void>)P("Clear");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)P("ClearColor");
        ClearDepth = (delegate* unmanaged<double, void>)P("ClearDepth");
        DepthFunc = (delegate* unmanaged<uint, void>)P("DepthFunc");
        DepthMask = (delegate* unmanaged<byte, void>)P("DepthMask");
        ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)P("ColorMask");
        Enable = (delegate* unmanaged<uint, void>)P("Enable");
        Disable = (delegate* unmanaged<uint, void>)P("Disable");
        CullFace = (delegate* unmanaged<uint, void>)P("CullFace");
        FrontFace = (delegate* unmanaged<uint, void>)P("FrontFace");
        BlendFunc = (delegate* unmanaged<uint, uint, void>)P("BlendFunc");
        BlendEquation = (delegate* unmanaged<uint, void>)P("BlendEquation");
        PolygonOffset = (delegate* unmanaged<float, float, void>)P("PolygonOffset");
        Viewport = (delegate* unmanaged<int, int, int, int, void>)P("Viewport");
        Scissor = (delegate* unmanaged<int, int, int, int, void>)P("Scissor");
        UseProgram = (delegate* unmanaged<uint, void>)P("UseProgram");
        BindVertexArray = (delegate* unmanaged<uint, void>)P("BindVertexArray");
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)P("GenVertexArrays");
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)P("DeleteVertexArrays");
        GenBuffers = (delegate* unmanaged<int, uint*, void>)P("GenBuffers");
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)P("DeleteBuffers");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)P("BindBuffer");
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)P("BufferData");
        BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)P("BufferSubData");
        VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, void*, void>)P("VertexAttribPointer");
        EnableVertexAttribArray = (delegate* unmanaged<uint, void>)P("EnableVertexAttribArray");
        DisableVertexAttribArray = (delegate* unmanaged<uint, void>)P("DisableVertexAttribArray");
        VertexAttribDivisor = (delegate* unmanaged<uint, uint, void>)P("VertexAttribDivisor");
        VertexAttrib4f = (delegate* unmanaged<uint, float, float, float, float, void>)P("VertexAttrib4f");
        DrawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)P("DrawElementsInstanced");
        DrawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)P("DrawArraysInstanced");
        DrawArrays = (delegate* unmanaged<uint, int, void>)P("DrawArrays");
        Uniform1i = (delegate* unmanaged<int, int, void>)P("Uniform1i");
        Uniform1f = (delegate* unmanaged<int, float, void>)P("Uniform1f");
        Uniform3f = (delegate* unmanaged<int, float, float, float, void>)P("Uniform3f");
        Uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)P("Uniform4f");
        Uniform4fv = (delegate* unmanaged<int, int, float*, void>)P("Uniform4fv");
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)P("UniformMatrix4fv");
        GetUniformLocation = (delegate* unmanaged<uint, sbyte*, int>)P("GetUniformLocation");
        ActiveTexture = (delegate* unmanaged<uint, void>)P("ActiveTexture");
        BindTexture = (delegate* unmanaged<uint, uint, void>)P("BindTexture");
        GenTextures = (delegate* unmanaged<int, uint*, void>)P("GenTextures");
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)P("DeleteTextures");
        TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)P("TexImage2D");
        TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)P("TexSubImage2D");
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)P("TexParameteri");
        TexParameterf = (delegate* unmanaged<uint, uint, float, void>)P("TexParameterf");
        GenerateMipmap = (delegate* unmanaged<uint, void>)P("GenerateMipmap");
        PixelStorei = (delegate* unmanaged<uint, int, void>)P("PixelStorei");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)P("BindFramebuffer");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)P("GenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)P("DeleteFramebuffers");
        FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)P("FramebufferTexture2D");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("GenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("DeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)P("BindRenderbuffer");
        RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)P("RenderbufferStorage");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)P("FramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)P("CheckFramebufferStatus");
        ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)P("ReadPixels");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)P("GetIntegerv");
        LineWidth = (delegate* unmanaged<float, void>)P("LineWidth");
        DrawBuffer = (delegate* unmanaged<uint, void>)P("DrawBuffer");
        ReadBuffer = (delegate* unmanaged<uint, void>)P("ReadBuffer");
        return ok;
    }

    public static int UniformLocation(uint program, string name)
    {
        Span<byte> buf = stackalloc byte[128];
        // The last byte is kept free for the terminator, so a name may have up to 127 characters;
        // a longer one makes GetBytes throw. "tint" fills 4 bytes and the zero goes to index 4.
        int n = System.Text.Encoding.ASCII.GetBytes(name, buf[..^1]);
        buf[n] = 0;
        fixed (byte* p = buf) return GetUniformLocation(program, (sbyte*)p);
    }
}

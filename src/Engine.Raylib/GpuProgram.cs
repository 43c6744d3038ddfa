/*
 * Compiles a vertex and fragment source pair through raylib and looks up its uniform locations
 * once, so that drawing needs no lookups by name. RaylibDevice caches the result per shader kind
 * and falls back to another program, or goes without shadows, when Load returns null.
 */
using Raylib_cs;

namespace Tarvel.Engine.Raylib;

/// <summary>A linked program and the locations of the uniforms the renderer sets.</summary>
internal sealed class GpuProgram
{
    public uint Id;
    /// <summary>
    /// Locations belong to the program they were queried from and must not be used with another Id.
    /// </summary>
    public int ViewProj, MainSt, VertexColor, DepthOffset, Time, Params, ShadowMatrix;
    public int MainTex, Tex1, ShadowMap, CameraPos, LightDir, LightColor, Ambient, PointCount, PointPos, PointColor, SpotDir;
    public int FogMode, FogColor, FogParams, Air, AirTint, Opaque, Additive, TwoSided, ShadowParams, Textured;

    /// <summary>The camera the frame uniforms were last set for (set once per camera per program).</summary>
    public int frameStamp = -1;

    public static GpuProgram? Load(string vertex, string fragment, string what)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // On failure raylib can hand back its own default program, so that id counts as a failed
        // compile too.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Renderer: the {what} program did not compile");
            return null;
        }
        uint id = shader.Id;
        // GL answers -1 for a name the linked program does not use and ignores writes to -1, so a
        // variant may lack some of these uniforms.
        int L(string n) => Gl.UniformLocation(id, n);
        return new GpuProgram
        {
            Id = id,
            ViewProj = L("u_viewProj"),
            MainSt = L("u_mainSt"),
            VertexColor = L("u_vertexColor"),
            DepthOffset = L("u_depthOffset"),
            Time = L("u_time"),
            Params = L("u_params"),
            ShadowMatrix = L("u_shadowMatrix"),
            MainTex = L("u_mainTex"),
            Tex1 = L("u_tex1"),
            ShadowMap = L("u_shadowMap"),
            CameraPos = L("u_cameraPos"),
            LightDir = L("u_lightDir"),
            LightColor = L("u_lightColor"),
            Ambient = L("u_ambient"),
            PointCount = L("u_pointCount"),
            PointPos = L("u_pointPos"),
            PointColor = L("u_pointColor"),
            SpotDir = L("u_spotDir"),
            FogMode = L("u_fogMode"),
            FogColor = L("u_fogColor"),
            FogParams = L("u_fogParams"),
            Air = L("u_air"),
            AirTint = L("u_airTint"),
            Opaque = L("u_opaque"),
            Textured = L("u_textured"),
            Additive = L("u_additive"),
            TwoSided = L("u_twoSided"),
            ShadowParams = L("u_shadowParams"),
        };
    }
}

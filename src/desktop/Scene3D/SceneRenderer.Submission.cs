using System.Numerics;
using Raylib_cs;

namespace Desktop.Scene3D;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// GL state for the pass. The mirrored view keeps the screen winding of the game's clockwise
    /// front faces clockwise, which GL calls back faces; so the opaque passes cull GL's front faces.
    /// </summary>
    void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_viewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // RL_CULL_FACE_FRONT
        Rlgl.DisableColorBlend();
        int calls = _static.Draw(_shaders.OpaqueMaterial);
        calls += _dynamic.Draw(_shaders.OpaqueMaterial);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        calls += _transparent.Draw(_shaders.TransparentMaterial);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // RL_CULL_FACE_BACK
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        last.drawCalls = calls;
    }

}

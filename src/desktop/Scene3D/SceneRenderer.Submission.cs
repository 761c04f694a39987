using System.Numerics;
using Raylib_cs;

namespace Desktop.Scene3D;

public sealed partial class SceneRenderer
{
    Matrix4x4 _savedProj, _savedView;

    /// <summary>
    /// GL state for the pass. The mirrored view keeps the screen winding of the game's clockwise
    /// front faces clockwise, which GL calls back faces; so the opaque passes cull GL's front faces.
    /// </summary>
    void BeginPass()
    {
        Rlgl.DrawRenderBatchActive();
        _savedProj = Rlgl.GetMatrixProjection();
        _savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_viewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // RL_CULL_FACE_FRONT
        Rlgl.DisableColorBlend();
    }

    /// <summary>Draws the moving opaque and the transparent batches; returns the draw calls.</summary>
    int DrawMoving()
    {
        int calls = _dynamic.Draw(_shaders.OpaqueMaterial);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        return calls + _transparent.Draw(_shaders.TransparentMaterial);
    }

    /// <summary>Puts the GL state the pass changed back.</summary>
    void EndPass()
    {
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // RL_CULL_FACE_BACK
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(_savedProj);
        Rlgl.SetMatrixModelView(_savedView);
    }
}

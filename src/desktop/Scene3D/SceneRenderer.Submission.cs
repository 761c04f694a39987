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
        var model = RaylibMatrix.Multiply(Matrix4x4.Identity, Rlgl.GetMatrixTransform());
        _mvp = RaylibMatrix.Multiply(RaylibMatrix.Multiply(model, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // RL_CULL_FACE_FRONT
        Rlgl.DisableColorBlend();
    }

    /// <summary>Draws the moving opaque and the transparent batches; returns the draw calls.</summary>
    int DrawMoving()
    {
        UseProgram(_shaders.OpaqueMaterial.Shader);
        int calls = _dynamic.Draw();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        UseProgram(_shaders.TransparentMaterial.Shader);
        int tc = _transparent.Draw();
        return calls + tc;
    }

    Matrix4x4 _mvp;

    /// <summary>
    /// Binds a scene program with this frame's view and projection. Every batch is in world space,
    /// so one binding serves all its draws: Raylib's DrawMesh would bind and unbind the program,
    /// a texture and the matrices around each one, and software GL works its state out again after each.
    /// </summary>
    unsafe void UseProgram(Shader shader)
    {
        Rlgl.EnableShader(shader.Id);
        int loc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (loc != -1) Rlgl.SetUniformMatrix(loc, _mvp);
    }

    /// <summary>Puts the GL state the pass changed back.</summary>
    void EndPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // RL_CULL_FACE_BACK
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(_savedProj);
        Rlgl.SetMatrixModelView(_savedView);
    }
}

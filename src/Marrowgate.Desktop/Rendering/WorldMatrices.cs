using System.Numerics;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>Puts a 3D view's matrices (System.Numerics order) in raylib's place for a pass and takes them back after.</summary>
public static class WorldMatrices
{
    /// <summary>Draws what raylib has queued, then keeps the current projection and sets the given ones.</summary>
    public static void Push(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // Raylib's matrices are the transpose of System.Numerics' (column vectors against row vectors).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>Draws what the pass queued and brings back the projection from before <see cref="Push"/>.</summary>
    public static void Pop()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}

using System.Numerics;

namespace Tallyvale.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's +z. Matrices follow System.Numerics (row vectors) and the
/// left-handed world: view space has x right, y up, z forward; clip depth is OpenGL's −1..1.
/// </summary>
public sealed class Camera : RegisteredComponent
{

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public bool IsMainCamera { get; set; }
    public bool AllowHdr { get; set; } = true;
    public bool AllowMsaa { get; set; } = true;
    /// <summary>Runs the post-processing of the active <see cref="PostFxVolume"/>.</summary>
    public bool PostProcessing { get; set; }
    public bool AntiAliasing { get; set; } = true;
    public bool RenderShadows { get; set; } = true;

    /// <summary>The enabled camera marked main, else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            if (!EngineContext.HasCurrent) return null;
            var list = RenderRegistry.Current.Cameras;
            // By index: a foreach over the interface would box its enumerator every frame.
            for (int i = 0; i < list.Count; i++) if (list[i].IsMainCamera) return list[i];
            return list.Count > 0 ? list[0] : null;
        }
    }

    public float Aspect
    {
        get
        {
            var s = EngineContext.Current.Screen;
            return s.Height > 0 ? (float)s.Width / s.Height : 1f;
        }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            var world = rot * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 ProjectionMatrixFor(float aspect) => Perspective(FieldOfView, aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ProjectionMatrix => ProjectionMatrixFor(Aspect);

    /// <summary>Left-handed perspective (view z forward) to OpenGL clip space, as a row-vector matrix.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Screen pixels (origin bottom left) and the distance along the view axis; z &lt; 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = EngineContext.Current.Screen;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * s.Width, (clip.Y / w * 0.5f + 0.5f) * s.Height, clip.W);
    }

    /// <summary>The world ray through a screen point (pixels, origin bottom left): origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var s = EngineContext.Current.Screen;
        float tanY = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float x = (screen.X / s.Width * 2f - 1f) * tanY * Aspect;
        float y = (screen.Y / s.Height * 2f - 1f) * tanY;
        Vector3 dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), Transform.Rotation));
        return (Transform.Position + dir * NearClipPlane, dir);
    }

    private protected override void AddTo(RenderRegistry registry) => registry.Add(this);
    private protected override void RemoveFrom(RenderRegistry registry) => registry.Remove(this);
}

using System.Numerics;
using Platform;
using RColor = Raylib_cs.Color;

namespace Desktop.Scene3D;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// A soft shadow on the ground under a moving object. Parts of one model overlap, so a part
    /// whose middle lies over another part's footprint (on the same ground) joins its blob
    /// instead of darkening the same spot twice.
    /// </summary>
    void AddBlob(in Bounds b)
    {
        if (!BlobReach.PartMayShow(in _volume, _ground, in b, out float gy)) return;
        var min = b.min; var max = b.max;
        float cx = b.center.X, cz = b.center.Z;
        for (int i = 0; i < _blobCount; i++)
        {
            ref var o = ref _blobs[i];
            if (MathF.Abs(o.y - gy) > 0.05f) continue;
            bool newOverOld = cx >= o.minX && cx <= o.maxX && cz >= o.minZ && cz <= o.maxZ;
            float ox = (o.minX + o.maxX) * 0.5f, oz = (o.minZ + o.maxZ) * 0.5f;
            bool oldOverNew = ox >= min.X && ox <= max.X && oz >= min.Z && oz <= max.Z;
            if (!newOverOld && !oldOverNew) continue;
            o.minX = MathF.Min(o.minX, min.X); o.maxX = MathF.Max(o.maxX, max.X);
            o.minZ = MathF.Min(o.minZ, min.Z); o.maxZ = MathF.Max(o.maxZ, max.Z);
            o.bottom = MathF.Min(o.bottom, min.Y); o.top = MathF.Max(o.top, max.Y);
            return;
        }
        if (_blobCount >= MaxBlobs) return;
        if (_blobCount == _blobs.Length) Array.Resize(ref _blobs, _blobs.Length * 2);
        _blobs[_blobCount++] = new Blob { minX = min.X, maxX = max.X, minZ = min.Z, maxZ = max.Z, bottom = min.Y, top = max.Y, y = gy };
    }

    void WriteBlobs()
    {
        var d = _lighting.mainDirection;
        for (int i = 0; i < _blobCount; i++)
        {
            ref var o = ref _blobs[i];
            float h = MathF.Max(0f, o.bottom - o.y);
            float strength = _shadowStrength * (1f - h / BlobReach.MaxHeight);
            float grow = (1f + h * 0.08f) * 0.575f; // half size, a little wider than the footprint
            float rx = (o.maxX - o.minX) * grow, rz = (o.maxZ - o.minZ) * grow;
            float cx = (o.minX + o.maxX) * 0.5f, cz = (o.minZ + o.maxZ) * 0.5f;
            // Lean away from the sun: towards where the light through the object's middle meets the ground.
            if (d.Y < -0.2f)
            {
                float mid = (o.bottom + o.top) * 0.5f - o.y;
                float ox = d.X / -d.Y * mid, oz = d.Z / -d.Y * mid;
                float ol = MathF.Sqrt(ox * ox + oz * oz), cap = MathF.Max(rx, rz) * 0.8f;
                if (ol > cap) { ox *= cap / ol; oz *= cap / ol; }
                cx += ox; cz += oz;
            }
            float y = o.y + ShadowLift;
            var c = new RColor((byte)24, (byte)30, (byte)52, (byte)(Math.Clamp(0.55f * strength, 0f, 1f) * 255f));
            MeshWriter.Quad(_transparent,
                new Vector3(cx - rx, y, cz - rz), new Vector3(cx - rx, y, cz + rz),
                new Vector3(cx + rx, y, cz + rz), new Vector3(cx + rx, y, cz - rz),
                Vector3.UnitY, c, soft: true);
        }
        last.blobs = _blobCount;
    }
}

using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tovik.Engine.Raylib;

/// <summary>Textured quads and fans in window pixels, through raylib's immediate batch.</summary>
internal static class QuadDrawer
{
    /// <summary>Corners in the order top-left, bottom-left, bottom-right, top-right, each with its texture coordinate.</summary>
    public static void Quad(uint texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, RColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Triangles from <paramref name="centre"/> to each pair of neighbouring rim points.</summary>
    public static void Fan(uint texture, Vector2 centre, Vector2 centreUv, ReadOnlySpan<Vector2> rim, ReadOnlySpan<Vector2> rimUvs, RColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < rim.Length; i++)
        {
            // Raylib culls nothing in 2D, but keeps a consistent winding anyway.
            Rlgl.TexCoord2f(centreUv.X, centreUv.Y);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(rimUvs[i + 1].X, rimUvs[i + 1].Y);
            Rlgl.Vertex2f(rim[i + 1].X, rim[i + 1].Y);
            Rlgl.TexCoord2f(rimUvs[i].X, rimUvs[i].Y);
            Rlgl.Vertex2f(rim[i].X, rim[i].Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

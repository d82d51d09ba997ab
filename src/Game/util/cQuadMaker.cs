using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Gives its object a flat width × height rectangle lying in its horizontal plane, centred on it.</summary>
public class cQuadMaker : Component
{
    public float width = 1f;
    public float height = 1f;

    public void CreateQuad()
    {
        float w = width * 0.5f;
        float h = height * 0.5f;
        Vector3[] vertices = [new(-w, 0f, -h), new(w, 0f, -h), new(-w, 0f, h), new(w, 0f, h)];
        int[] triangles = [0, 2, 1, 2, 3, 1];
        Vector3[] normals = new Vector3[vertices.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = vertices[triangles[t]], b = vertices[triangles[t + 1]], c = vertices[triangles[t + 2]];
            // Clockwise seen from the front in the left-handed frame: this order of the cross product faces up.
            Vector3 n = Vector3.Cross(b - a, c - a);
            for (int k = 0; k < 3; k++) normals[triangles[t + k]] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = normals[i].Normalized();
        Color[] colors = [Color.White, Color.White, Color.White, Color.White];
        // The whole image across the quad: its bottom-left on the −x −z corner.
        Vector2[] uvs = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)];

        MeshRenderer renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh("CustomQuad", vertices, normals, colors, triangles, uvs);
    }
}

/*
 * Covers what a renderer draws: its material, its mesh and the box derived from them. The material
 * test follows one shared material through a renderer's private copy. The mesh tests check
 * winding, normals and size from raw vertices and triangles, first for generated primitives and
 * then for parts merged by MeshFactory.Combine. The last two read a renderer's bounds after its
 * transform, mesh or filter has changed, with no frame stepped in between, so the box has to be
 * current whenever it is asked for.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.RenderingTests;

public class MaterialMeshTests
{
    [Fact]
    public void A_renderer_gets_its_own_copy_on_first_change_and_the_others_keep_the_shared_one()
    {
        using var host = new TestHost();
        // The shader gives the starting values: Hit_Opacity is 1 until a material sets it. That
        // default is what makes the copied 0 at the end of this test telling.
        Shader.Register(new Shader("Cracked", ("Hit_Opacity", 1f), ("Add_Crack_1", 0)));
        var shared = new Material("Cracked") { color = Color.white };
        var a = Primitives.Create(PrimitiveType.Sphere, "A", shared).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Sphere, "B", shared).GetComponent<MeshRenderer>()!;

        // This has to come before the first read of a.material, since the copy made there must
        // carry the 0 along.
        shared.SetFloat("Hit_Opacity", 0f); // through the shared material: both see it
        Assert.Equal(0f, b.sharedMaterial!.GetFloat("Hit_Opacity"));

        // Reading material is what gives A its own copy; the colour is then set on that copy.
        // Reading sharedMaterial, as the checks below do, makes none.
        a.material.color = Color.red;
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color.white, shared.color);
        Assert.Equal(Color.red, a.material.color);
        Assert.Same(a.material, a.material); // one copy, not one per read

        Assert.True(shared.HasProperty("Add_Crack_1"));
        Assert.Equal(0, shared.GetInt("Add_Crack_1"));
        Assert.False(shared.HasProperty("_Threshold"));
        shared.SetInt("Add_Crack_1", 1);
        Assert.Equal(1, shared.GetInt("Add_Crack_1"));
        Assert.Equal(0f, a.material.GetFloat("Hit_Opacity")); // copied values
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1, 1, 1)]
    [InlineData(PrimitiveType.Sphere, 1, 1, 1)]
    [InlineData(PrimitiveType.Capsule, 1, 2, 1)]
    [InlineData(PrimitiveType.Cylinder, 1, 2, 1)]
    [InlineData(PrimitiveType.Cone, 1, 1, 1)]
    [InlineData(PrimitiveType.Plane, 10, 0, 10)]
    [InlineData(PrimitiveType.Quad, 1, 1, 0)]
    public void Generated_meshes_are_closed_outward_and_sized(PrimitiveType type, float x, float y, float z)
    {
        var m = Mesh.Primitive(type);
        // Fewer than 65536 vertices means that every index fits in 16 bits.
        Assert.True(m.vertexCount is > 0 and < 65536);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.True(m.triangles.Length >= 6 && m.triangles.Length % 3 == 0);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // The cross product of two edges gives the side the winding faces, and it must agree
            // with the normal of the first corner. Zero fails too, so a triangle with no area is
            // caught as well.
            Assert.True(Vector3.Dot(face, m.normals[a]) > 0f, $"triangle {i / 3} of {type} faces inwards");
        }
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
        CameraTests.AssertNear(new Vector3(x, y, z), m.bounds.size, 1e-3f);
        CameraTests.AssertNear(Vector3.Zero, m.bounds.center, 1e-3f);
        // Convex solids: every face normal points away from the centre.
        if (type is not (PrimitiveType.Plane or PrimitiveType.Quad))
            for (int i = 0; i < m.triangles.Length; i += 3)
            {
                // The solids are centred on the origin, so a triangle's centroid doubles as its
                // outward direction. Plane and Quad are left out because their centroids lie in
                // the surface itself, where this says nothing. The small negative limit allows for
                // rounding.
                var centroid = (m.vertices[m.triangles[i]] + m.vertices[m.triangles[i + 1]] + m.vertices[m.triangles[i + 2]]) / 3f;
                var face = Vector3.Cross(m.vertices[m.triangles[i + 1]] - m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 2]] - m.vertices[m.triangles[i]]);
                Assert.True(Vector3.Dot(face, centroid) > -1e-6f);
            }
    }

    [Fact]
    public void Combined_parts_keep_their_place_and_face_outward_even_when_squashed_or_mirrored()
    {
        var sphere = MeshFactory.Sphere(0.5f, 12, 8);
        // System.Numerics matrices apply from left to right: the sphere is squashed, then tilted
        // about X, then moved. Another order would shear it or move its centre away from (2, 0,
        // 0).
        var squashed = Matrix4x4.CreateScale(0.2f, 1f, 0.5f) * Matrix4x4.CreateFromAxisAngle(Vector3.UnitX, 0.7f) * Matrix4x4.CreateTranslation(2f, 0f, 0f);
        // A negative scale on one axis turns the winding of the triangles round, so Combine has to
        // reverse them for the faces to point outward again.
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-2f, 1f, 0f);
        var m = MeshFactory.Combine("Two", [(sphere, squashed), (sphere, mirrored)]);

        int n = sphere.vertexCount;
        Assert.Equal(2 * n, m.vertexCount);
        Assert.Equal(2 * sphere.triangles.Length, m.triangles.Length);
        for (int i = 0; i < n; i++)
        {
            // Combine keeps the order of its parts: vertices 0 to n - 1 belong to the squashed
            // sphere and n to 2n - 1 to the mirrored one. The choice of centre by a < n below
            // relies on this.
            CameraTests.AssertNear(Vector3.Transform(sphere.vertices[i], squashed), m.vertices[i], 1e-5f);
            CameraTests.AssertNear(Vector3.Transform(sphere.vertices[i], mirrored), m.vertices[n + i], 1e-5f);
        }
        // Each part is still a closed convex solid: its faces point away from its own centre, and agree with its normals.
        var centres = new[] { new Vector3(2f, 0f, 0f), new Vector3(-2f, 1f, 0f) };
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            var centroid = (m.vertices[a] + m.vertices[b] + m.vertices[c]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - centres[a < n ? 0 : 1]) > -1e-6f, $"triangle {i / 3} faces inwards");
            // The three corner normals are added up because on a smooth sphere a single one leans
            // away from the flat face. Under an uneven scale, normals moved like plain points
            // would drift from the surface.
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0f, $"triangle {i / 3} disagrees with its normals");
        }
        Assert.All(m.normals, v => Assert.Equal(1f, v.Length(), 3));
        // The mirrored sphere reaches from its centre at x -2 by its radius 0.5, giving -2.5, and
        // up to 1 + 0.5 = 1.5. The squashed one reaches 2 + 0.5 * 0.2 = 2.1; its tilt about X
        // leaves that width alone.
        Assert.Equal(-2.5f, m.bounds.min.X, 2);
        Assert.Equal(2.1f, m.bounds.max.X, 2);
        Assert.Equal(1.5f, m.bounds.max.Y, 2);
        Assert.Empty(m.colors);   // no part had colours, none were made up

        // Tinted parts carry their colour in their vertices, so differently coloured parts share one white material.
        var tinted = MeshFactory.Combine("Tinted", [(sphere, Matrix4x4.Identity, Color.red), (sphere, squashed, Color.white)]);
        Assert.All(tinted.colors.Take(n), c => Assert.Equal(Color.red, c));
        Assert.All(tinted.colors.Skip(n), c => Assert.Equal(Color.white, c));
        // Integer division plus one gives the first count of copies whose vertices exceed 65536.
        // If n were 117, that would be 561 copies and 65637 vertices. Combine must refuse them.
        Assert.Throws<ArgumentException>(() => MeshFactory.Combine("Too big", Enumerable.Repeat((sphere, Matrix4x4.Identity), 65536 / n + 1)));
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        using var host = new TestHost();
        var o = Primitives.Create(PrimitiveType.Cube, collider: false);
        o.transform.position = new Vector3(1, 2, 3);
        o.transform.localScale = new Vector3(2, 1, 1);
        o.transform.rotation = Maths.Euler(0, 90, 0);
        var b = o.GetComponent<MeshRenderer>()!.bounds;
        CameraTests.AssertNear(new Vector3(1, 2, 3), b.center);
        // The quarter turn about Y lays the stretched x side along z, so a size of (2, 1, 1)
        // becomes (1, 1, 2).
        CameraTests.AssertNear(new Vector3(1, 1, 2), b.size);
    }
    [Fact]
    public void A_renderers_box_follows_a_new_mesh_a_changed_mesh_and_a_replaced_filter_while_it_stands_still()
    {
        using var host = new TestHost();
        var o = Primitives.Create(PrimitiveType.Cube, collider: false);
        o.transform.position = new Vector3(0, 5, 0);
        var r = o.GetComponent<MeshRenderer>()!;
        CameraTests.AssertNear(Vector3.One, r.bounds.size);

        var wide = new Mesh("Wide") { vertices = new[] { new Vector3(-2, 0, 0), new Vector3(2, 1, 0), new Vector3(0, 0, 3) } };
        o.GetComponent<MeshFilter>()!.sharedMesh = wide;
        // The vertices span -2 to 2, 0 to 1 and 0 to 3, hence the size; the centre (0, 0.5, 1.5)
        // is then lifted by the object's y of 5. The object itself hasn't moved, so a box
        // refreshed only on movement would fail here.
        CameraTests.AssertNear(new Vector3(4, 1, 3), r.bounds.size);
        CameraTests.AssertNear(new Vector3(0, 5.5f, 1.5f), r.bounds.center);

        wide.vertices = new[] { Vector3.Zero, new Vector3(1, 2, 1) };   // the same mesh, edited
        CameraTests.AssertNear(new Vector3(1, 2, 1), r.bounds.size);
        wide.bounds = new Bounds(Vector3.Zero, new Vector3(6, 6, 6));      // its box set by hand
        CameraTests.AssertNear(new Vector3(6, 6, 6), r.bounds.size);

        // a second filter, its mesh set while the first still counts, takes over when the first goes
        o.GetComponent<MeshFilter>()!.sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        var second = o.AddComponent<MeshFilter>();
        second.sharedMesh = wide;
        CameraTests.AssertNear(Vector3.One, r.bounds.size);
        // GetComponent returns the first filter, so that one goes. Nothing is assigned to the
        // second afterwards: the renderer has to find it and its mesh by itself.
        EngineObject.DestroyImmediate(o.GetComponent<MeshFilter>());
        Assert.Same(second, r.Filter);
        CameraTests.AssertNear(new Vector3(6, 6, 6), r.bounds.size);
    }
}

/*
 * Moves a crew template's parts onto the pivots the RunnerRig constructor has already made, and
 * generates the face mesh used when there is no template. Dress reads part positions through At
 * before Hang takes those parts out of the copy, since a moved part can no longer be found there.
 * Limb and Unit turn measured bone directions into local rotations. FaceMesh stands apart: it
 * fills the static faceMesh and returns that same mesh for as long as it is alive.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class RunnerRig
{
    /// <summary>Hangs a crew template's parts on the rig's pivots and takes the limb dimensions from it.</summary>
    public void Dress(SceneObject body)
    {
        // Hang reparents parts out of this object, so a copy is used to keep the loaded template
        // whole for the next runner.
        var copy = SceneObject.Instantiate(body);
        var landscape = HarvestLandscape.Active;
        if (landscape.IsAlive() && landscape!.toonCrew.IsAlive() && landscape.sceneObject.scene == owner.sceneObject.scene)
        {
            foreach (var r in copy.GetComponentsInChildren<MeshRenderer>(true)) r.sharedMaterial = landscape.toonCrew;
        }
        var t = copy.transform;
        // The left side alone sets the lengths for both sides. Heights are taken from the thigh,
        // which stands for the pelvis pivot: an upper arm at Y 0.9 over a thigh at 0.5 gives a
        // shoulder height of 0.4.
        Vector3 T = At(t, "Thigh.L"), S = At(t, "Shin.L"), F = At(t, "Foot.L");
        Vector3 U = At(t, "UpperArm.L"), A = At(t, "Forearm.L"), H = At(t, "Hand.L");
        hip = MathF.Abs(T.X);
        upperLeg = Vector3.Distance(S, T);
        lowerLeg = Vector3.Distance(F, S);
        ankle = F.Y;
        stance = 1.12f * MathF.Abs(T.X);
        upperArm = Vector3.Distance(A, U);
        lowerArm = Vector3.Distance(H, A);
        shoulder = V(MathF.Abs(U.X), U.Y - T.Y, U.Z);
        stand = ankle + 0.93f * (upperLeg + lowerLeg);

        var down = V(0f, T.Y, 0f);
        Hang(t.FindChild("Hips"), pelvis, At(t, "Hips") - down, Quaternion.Identity);
        Hang(t.FindChild("Chest"), chest, At(t, "Chest") - down, Quaternion.Identity);
        // The head pivot already sits 0.835 above the jacket, so that height is taken off here or
        // the head would be raised twice.
        Hang(t.FindChild("Head"), head, At(t, "Head") - down - V(0f, head.localPosition.Y, 0f), Quaternion.Identity);

        for (int i = 0; i < 2; i++)
        {
            string s = i == 0 ? ".L" : ".R";
            Vector3 u = At(t, "UpperArm" + s), a = At(t, "Forearm" + s), h = At(t, "Hand" + s);
            Vector3 th = At(t, "Thigh" + s), sh = At(t, "Shin" + s), f = At(t, "Foot" + s);
            Hang(t.FindChild("UpperArm" + s), shoulders[i], Vector3.Zero, Limb(Unit(a - u), false));
            Hang(t.FindChild("Forearm" + s), elbows[i], Vector3.Zero, Limb(Unit(h - a), false));
            // The inverse look rotation turns the forearm's direction onto the mitten pivot's +z.
            Hang(t.FindChild("Hand" + s), gloves[i], V(0f, 0f, -0.055f), Quaternion.Inverse(Quat.LookRotation(Unit(h - a), Vector3.UnitY)));
            Hang(t.FindChild("Thigh" + s), thighs[i], Vector3.Zero, Limb(Unit(sh - th), true));
            Hang(t.FindChild("Shin" + s), shins[i], Vector3.Zero, Limb(Unit(f - sh), true));
            Hang(t.FindChild("Foot" + s), boots[i], Vector3.Zero, Quaternion.Identity);
        }

        EngineObject.Destroy(copy);
        plates.localScale = V(1.06f, 0.9f, 1.05f);
        plates.localPosition = V(0f, 0.02f, -0.01f);
        shell.localScale = V(1.13f, 1.1f, 1.16f);
        shell.localPosition = V(0f, 0.02f, 0.02f);
    }

    /// <summary>A template part's local position; the template's origin when the part is missing.</summary>
    static Vector3 At(Transform template, string part) => template.FindChild(part)?.localPosition ?? Vector3.Zero;

    /// <summary>
    /// Gives zero for a vector too short to have a direction, instead of dividing by its length.
    /// </summary>
    static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    static void Hang(Transform? part, Transform pivot, Vector3 position, Quaternion rotation)
    {
        if (part is null) return;
        part.SetParent(pivot, false);
        part.localPosition = position;
        part.localRotation = rotation;
        part.localScale = Vector3.One;
    }

    /// <summary>Turns a template bone along <paramref name="d"/> onto the pivot's -y, its front onto +z (legs) or -z (arms).</summary>
    static Quaternion Limb(Vector3 d, bool leg)
    {
        var f = Vector3.UnitZ;
        // Removing the share along d leaves a front at right angles to the bone.
        if (d.LengthSquared() >= float.Epsilon) f -= d * Vector3.Dot(f, d);
        f = Unit(f);
        var q2 = Quat.LookRotation(f, -d);
        var q1 = Quat.LookRotation(leg ? Vector3.UnitZ : -Vector3.UnitZ, Vector3.UnitY);
        // The right-hand factor applies first. For d = (0, -1, 0) q2 is no turn, so a leg part
        // stays as it is and an arm part gets a half turn about y.
        return q1 * Quaternion.Inverse(q2);
    }

    /// <summary>The shared face ellipsoid "Runner / spherical portrait", built when needed.</summary>
    public static Mesh FaceMesh()
    {
        if (faceMesh.IsAlive()) return faceMesh!;
        const int rings = 25, columns = 41;
        var v = new Vector3[rings * columns];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int i = 0; i < rings; i++)
        {
            float fv = i / 24f, phi = (fv - 0.5f) * MathF.PI;
            float sin = MathF.Sin(phi), cos = MathF.Cos(phi);
            // Narrows the width below the middle: sin = -0.5 gives 0.94, the bottom pole 0.88.
            float jaw = sin > 0f ? 1f : 1f - 0.12f * MathF.Abs(sin);
            for (int j = 0; j < columns; j++)
            {
                // Column 40 repeats column 0's positions with u = 1 instead of 0, so the texture
                // closes without running backwards across the last strip.
                float fu = j / 40f, theta = (fu - 0.5f) * 2f * MathF.PI;
                int k = i * columns + j;
                v[k] = V(jaw * 0.362f * cos * MathF.Sin(theta), 0.332f * sin, 0.322f * cos * MathF.Cos(theta));
                n[k] = V(cos * MathF.Sin(theta), sin, cos * MathF.Cos(theta));
                uv[k] = new Vector2(fu, fv);
            }
        }
        var tris = new int[24 * 40 * 6];
        int w = 0;
        for (int i = 0; i < 24; i++)
            for (int j = 0; j < 40; j++)
            {
                int a = 41 * i + j;
                // In the last cell a is 982, so a + 42 is 1024, the final one of the 1025
                // vertices.
                tris[w++] = a; tris[w++] = a + 1; tris[w++] = a + 41;
                tris[w++] = a + 1; tris[w++] = a + 42; tris[w++] = a + 41;
            }
        faceMesh = new Mesh { name = "Runner / spherical portrait", vertices = v, normals = n, uv = uv, triangles = tris };
        faceMesh.RecalculateBounds();
        return faceMesh;
    }
}

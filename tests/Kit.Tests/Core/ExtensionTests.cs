/*
 * Pins down the exact results of the extension helpers for layer masks, ids, strings, method
 * labels, transforms and type lookups, including results at the edges that callers may depend on.
 * Most of them are pure functions and are tested with plain values. The transform tests start a
 * headless host of their own, because they need scene objects and, for turning, a frame time.
 */
using System.Numerics;
using NimbrelFPSRuntime.CoreModules;
using NimbrelFPSRuntime.CoreModules.TypeExtensions;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class ExtensionTests
{
    [Fact]
    public void Layer_masks_take_the_layer_modulo_32()
    {
        // 33 modulo 32 is 1, so bit 1 is cleared from a mask with all bits set.
        Assert.Equal(~0b10, (int)new LayerMask(-1).ExcludeLayer(33));
        Assert.False(NimbrelExtension.HasLayer(0, 5));
        Assert.True(NimbrelExtension.HasLayer(1 << 5, 5));
        Assert.True(new LayerMask(1 << 5).HasLayer(37));
    }

    /// <summary>
    /// A GUID text has 36 characters with dashes at indexes 8, 13, 18 and 23. Cutting to 10 keeps
    /// one dash, and removing it leaves 9. For 40 a second text is appended: 36 + 4 characters
    /// minus four dashes give 36. The result can therefore be shorter than requested.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(10, 9)]
    [InlineData(0, 0)]
    [InlineData(36, 32)]
    [InlineData(40, 36)]
    public void GenerateID_cuts_guid_texts_before_removing_the_dashes(int length, int expected)
    {
        string id = NimbrelExtension.GenerateID(length);
        Assert.Equal(expected, id.Length);
        Assert.Matches("^[0-9a-f]*$", id);
    }

    [Fact]
    public void GenerateID_refuses_a_negative_length() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => NimbrelExtension.GenerateID(-1));

    /// <summary>
    /// An underscore starts a new word just as a space does, and it stays in the text.
    /// </summary>
    [Theory]
    [InlineData("fire mode", "Fire Mode")]
    [InlineData("take_hit", "Take_Hit")]
    [InlineData("", "")]
    public void ToTitle_upper_cases_word_starts(string source, string expected) => Assert.Equal(expected, source.ToTitle());

    /// <summary>
    /// In "a__b" the first underscore is removed at index 1, the second slides into that index, and
    /// the scan goes on at index 2. One underscore survives.
    /// </summary>
    [Theory]
    [InlineData("Fire Mode", "FireMode")]
    [InlineData("a__b", "a_b")]
    [InlineData("a_b", "ab")]
    public void LettersOnly_skips_the_character_that_moves_into_a_removed_place(string source, string expected) =>
        Assert.Equal(expected, source.LettersOnly());

    sealed class Shooter
    {
        public void take_hit(Vector3 info) { }
    }

    [Fact]
    public void Method_labels_with_and_without_parameters()
    {
        var method = typeof(Shooter).GetMethod("take_hit")!;
        // The method name loses its underscore and gains capitals, while the parameter keeps its
        // short type name and its own name unchanged.
        Assert.Equal("TakeHit(Vector3 info)", method.ToText(true));
        Assert.Equal("TakeHit()", method.ToText(false));
        Assert.Null(((System.Reflection.MethodInfo?)null).ToText(true));
    }

    [Fact]
    public void Transform_helpers()
    {
        using var host = KitHost.Start();
        var body = new SceneObject("Body");
        var arm = new SceneObject("Arm");
        var hand = new SceneObject("Hand");
        arm.transform.SetParent(body.transform);
        hand.transform.SetParent(arm.transform);
        // Inactive on purpose, to show that the recursive layer change reaches inactive children
        // too.
        hand.SetActive(false);
        Assert.Equal("Body/Arm/Hand", hand.transform.GetPath());
        Assert.Equal("Body", body.transform.GetPath());

        body.transform.SetLayerRecursively(22);
        Assert.Equal(22, hand.layer);
        // The array form changes just the listed objects, so hand keeps 22 although its parent
        // moves to layer 3.
        new[] { body, arm }.SetLayer(3);
        Assert.Equal(3, arm.layer);
        Assert.Equal(22, hand.layer);

        arm.transform.localPosition = new Vector3(1, 2, 3);
        // Overwrites one local axis with the given value and leaves the other two as they are.
        arm.transform.FreezePosition(NimbrelExtension.Axis.Y, 9f);
        Assert.Equal(new Vector3(1, 9, 3), arm.transform.localPosition);
        arm.transform.localEulerAngles = new Vector3(10, 20, 30);
        arm.transform.FreezeRotation(NimbrelExtension.Axis.X, 40f);
        var e = arm.transform.localEulerAngles;
        Assert.Equal(40f, e.X, 2);
        Assert.Equal(20f, e.Y, 2);
        Assert.Equal(30f, e.Z, 2);
    }

    [Fact]
    public void LookAt_turns_by_the_frame_fraction()
    {
        using var host = KitHost.Start(frameTime: 0.1f);
        var eye = new SceneObject("eye").transform;
        var target = new SceneObject("target").transform;
        target.position = new Vector3(10, 0, 0);
        host.Step();
        // Speed 100 times the 0.1 s frame is 10, well past a whole turn, so a single call ends
        // facing the target instead of part of the way there.
        eye.LookAt(target, 100f);
        AssertNear(Vector3.UnitX, eye.forward);
    }

    /// <summary>
    /// A chain of two levels separates direct subclasses from all descendants. Another class
    /// derived from Node or Branch would change the expected counts.
    /// </summary>
    public class Node;
    public class Branch : Node;
    [Obsolete("kept for the test")]
    public class Leaf : Branch;

    [Fact]
    public void Subclasses_and_attributes_of_types()
    {
        var direct = NimbrelExtension.FindSubclassesOf<Node>(true).ToList();
        var all = NimbrelExtension.FindSubclassesOf<Node>(false).ToList();
        Assert.Equal([typeof(Branch)], direct);
        Assert.Equal(2, all.Count);
        Assert.DoesNotContain(typeof(Node), all);
#pragma warning disable CS0618
        // Naming Leaf already counts as using an obsolete type, which is why the compiler warning
        // is switched off around these two lines.
        Assert.NotNull(typeof(Leaf).GetAttribute<ObsoleteAttribute>());
        Assert.Single(typeof(Leaf).GetAttributes<ObsoleteAttribute>());
#pragma warning restore CS0618
        Assert.Null(typeof(Node).GetAttribute<ObsoleteAttribute>());
        Assert.Empty(typeof(Node).GetAttributes<ObsoleteAttribute>());
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

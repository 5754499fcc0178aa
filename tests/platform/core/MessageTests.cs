/*
 * Checks calls made by method name: SendMessage reaches the components of one object, and
 * SendUpwards starts at an object and climbs through its parents. The small behaviours below
 * record what they receive, with overloads and a mismatched signature to show which methods an
 * argument fits. Each test builds its own scene, sends, then compares the records.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Hatchet.Platform.Tests.Core;

public sealed class MessageTests
{
    private sealed class Hit
    {
        public readonly List<string> seenBy = new();
    }

    private sealed class Receiver : Behaviour
    {
        public void HitByWeapon(Hit hit) => hit.seenBy.Add(sceneObject.name);
    }

    /// <summary>
    /// Has the right method name but a parameter that cannot take a Hit, so it must be passed over
    /// without an error.
    /// </summary>
    private sealed class OtherSignature : Behaviour
    {
        public bool called;

        public void HitByWeapon(int value) => called = value > 0;
    }

    private class Pinged : Behaviour
    {
        public readonly List<string> calls = new();

        public virtual void Ping() => calls.Add("base");
    }

    private sealed class Overloads : Pinged
    {
        public int count;

        public override void Ping() => calls.Add("none");

        public void Ping(int value) => calls.Add($"int {value}");

        public void Ping(int? value) => calls.Add($"int? {value?.ToString() ?? "null"}");

        public void Ping(string? text) => calls.Add($"string {text ?? "null"}");

        /// <summary>
        /// Returns a value to show that a method need not be void to receive a message.
        /// </summary>
        public bool Ping(Pinged other)
        {
            calls.Add(other == null ? "Pinged null" : "Pinged");
            return true;
        }

        public void Count(Pinged _) => count++;
    }

    /// <summary>
    /// The method without parameters is called for each argument. Null fits the nullable int, the
    /// string and the class but not the plain int. A boxed 3 fits both int and int?, while 2.5 fits
    /// none of them, as numbers are not converted.
    /// </summary>
    [Theory]
    [InlineData(null, "none|int? null|string null|Pinged null")]
    [InlineData(3, "none|int 3|int? 3")]
    [InlineData("x", "none|string x")]
    [InlineData(2.5, "none")]
    public void EachOverloadTheArgumentFitsIsCalledAndAnOverrideOnlyOnce(object? argument, string expected)
    {
        var scene = TestEngine.Create().scene;
        var receiver = scene.Create("receiver").Add<Overloads>();

        receiver.sceneObject.SendMessage(nameof(Overloads.Ping), argument);

        // Both sides are sorted, so the order among overloads is left open. The word "base" is
        // never expected, since the override replaces that method.
        Assert.Equal(expected.Split('|').Order(), receiver.calls.Order());
    }

    [Fact]
    public void SendingAllocatesNothingOnceTheNameIsKnown()
    {
        var scene = TestEngine.Create().scene;
        var root = scene.Create("root");
        var receiver = root.Add<Overloads>();
        var leaf = scene.Create("leaf", root);
        // The first send does the one-time lookup outside the measured window. It also counts as a
        // call, hence the sends + 1 below.
        leaf.SendUpwards(nameof(Overloads.Count), receiver);

        const int sends = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < sends; i++) leaf.SendUpwards(nameof(Overloads.Count), receiver);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(sends + 1, receiver.count);
        // A few bytes of run-time bookkeeping may land inside the window; reflecting per send costs tens of kilobytes.
        Assert.True(allocated < sends, $"{allocated} bytes for {sends} sends");
    }

    [Fact]
    public void UpwardMessageReachesTheStruckObjectFirstThenEachAncestor()
    {
        var scene = TestEngine.Create().scene;
        var root = scene.Create("root");
        var middle = scene.Create("middle", root);
        var leaf = scene.Create("leaf", middle);
        root.Add<Receiver>();
        leaf.Add<Receiver>();
        var wrong = middle.Add<OtherSignature>();
        var sibling = scene.Create("sibling", root);
        sibling.Add<Receiver>();

        var hit = new Hit();
        leaf.SendUpwards("HitByWeapon", hit);

        // The middle object's mismatched method does not stop the climb to the root, and the
        // sibling is not an ancestor, so it gets nothing.
        Assert.Equal(new[] { "leaf", "root" }, hit.seenBy);
        Assert.False(wrong.called);
    }

    [Fact]
    public void MessageWithoutReceiverIsFineAndInactiveObjectsGetNothing()
    {
        var scene = TestEngine.Create().scene;
        var root = scene.Create("root");
        var leaf = scene.Create("leaf", root);
        leaf.SendUpwards("Nobody", new Hit());

        root.Add<Receiver>();
        // Switching off the root also makes the leaf below it inactive, though the leaf's own flag
        // is untouched.
        root.SetActive(false);
        var hit = new Hit();
        leaf.SendUpwards("HitByWeapon", hit);
        Assert.Empty(hit.seenBy);
    }
}

using System.Collections.Generic;
using Hatchet.Platform.Core;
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

    private sealed class OtherSignature : Behaviour
    {
        public bool called;

        public void HitByWeapon(int value) => called = value > 0;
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
        root.SetActive(false);
        var hit = new Hit();
        leaf.SendUpwards("HitByWeapon", hit);
        Assert.Empty(hit.seenBy);
    }
}

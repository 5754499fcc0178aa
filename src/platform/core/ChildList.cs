using System.Collections;
using System.Collections.Generic;

namespace Hatchet.Platform.Core;

/// <summary>A read-only view of a transform's children whose foreach allocates nothing (walked every frame).</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> list;

    internal ChildList(List<Transform> list) => this.list = list;

    public int Count => list.Count;

    public Transform this[int index] => list[index];

    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}

using System.Collections;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Runtime;

/// <summary>A running resumable task: a stack of iterators owned by a behaviour.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new(2);

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }
}

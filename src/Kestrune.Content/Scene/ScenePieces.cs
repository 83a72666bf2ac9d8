using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Content.Scene;

/// <summary>
/// Puts a detached hierarchy into the scene a little at a time: the root, then each child, and the children of the
/// big containers in small groups. Each piece runs its own creation and enable hooks, and its start hooks fall in
/// the frame after it, so no frame pays for the whole. The hierarchy ends as one <see cref="ObjectRegistry.AddRoot"/> leaves it.
/// </summary>
public static class ScenePieces
{
    /// <summary>A container with more children than this takes them in groups of it.</summary>
    public const int GroupSize = 2;

    /// <param name="root">A detached root, as assembled.</param>
    /// <param name="split">Which children of the root have their own children added in groups, not at once.</param>
    /// <param name="ownFrame">Which children of the root start in a frame of their own, as their start hooks cost most.</param>
    public static IEnumerable<object?> Attach(GameLoop loop, GameObject root, Func<GameObject, bool> split, Func<GameObject, bool>? ownFrame = null)
    {
        // Taken off first and put back in order: the hierarchy comes out as it was assembled.
        var children = Detach(root.transform);
        loop.Objects.AddRoot(root);
        yield return null;
        foreach (var child in children)
        {
            if (!split(child.gameObject) || child.childCount <= GroupSize)
            {
                child.SetParent(root.transform, false);
                yield return ownFrame is not null && ownFrame(child.gameObject) ? LoadStep.NextFrame : null;
                continue;
            }
            var grandchildren = Detach(child);
            child.SetParent(root.transform, false);
            for (var i = 0; i < grandchildren.Count; i++)
            {
                grandchildren[i].SetParent(child, false);
                if ((i + 1) % GroupSize == 0 || i == grandchildren.Count - 1)
                {
                    yield return LoadStep.NextFrame;
                }
            }
        }
    }

    private static List<Transform> Detach(Transform parent)
    {
        var children = new List<Transform>(parent.childCount);
        for (var i = 0; i < parent.childCount; i++)
        {
            children.Add(parent.GetChild(i));
        }
        foreach (var child in children)
        {
            child.SetParent(null, false);
        }
        return children;
    }
}

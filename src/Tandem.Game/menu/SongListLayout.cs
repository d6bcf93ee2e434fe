using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.UI;

namespace Tandem.Game.Menu;

/// <summary>Stacks the list's entries top to bottom and sizes the list to them, so it scrolls to the last.</summary>
public class SongListLayout : Component
{
    public float EntryHeight = 84f;
    public float Spacing = 10f;

    protected override void Update()
    {
        var list = GetComponent<UiElement>();
        if (list is null)
        {
            return;
        }

        var y = 0f;
        // indexed: a foreach over the read-only list would allocate its enumerator every frame
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.IsDestroyed || !child.GameObject.ActiveSelf
                || child.GameObject.GetComponent<UiElement>() is not { } entry)
            {
                continue;
            }

            entry.AnchoredPosition = new Vector2(0f, -y);
            y += EntryHeight + Spacing;
        }

        list.Size = list.Size with { Y = Math.Max(0f, y - Spacing) };
    }
}

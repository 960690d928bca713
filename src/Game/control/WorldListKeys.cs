using Cubestead.Engine;
using Cubestead.Engine.Interface;

namespace Cubestead.Control;

/// <summary>
/// The world list's keyboard: Page Up and Page Down scroll by a view, Home and End go to the
/// newest and the oldest world, and typing while no field has the keyboard starts the filter,
/// which shows only the worlds whose name holds its text (case ignored).
/// </summary>
public sealed class WorldListKeys : Behaviour
{
    private int filteredRows = -1;

    public WorldListKeys(SceneObject screen, ScrollList list, TextField filter)
    {
        Screen = screen;
        List = list;
        Filter = filter;
        filter.Changed += _ => ApplyFilter(toTop: true);
    }

    public SceneObject Screen { get; }

    public ScrollList List { get; }

    public TextField Filter { get; }

    /// <summary>Shown over the list while a delete is asked about; the keys then belong to it.</summary>
    public SceneObject? Question { get; init; }

    public override void Update()
    {
        if (!Screen.ActiveInHierarchy || Question is { ActiveSelf: true })
        {
            return;
        }

        // Rows come back whole after a delete: the filter applies to the new ones too.
        if (List.Transform.Children.Count != filteredRows)
        {
            ApplyFilter(toTop: false);
        }

        var input = Input;
        if (input.TypedText.Length > 0 && InterfaceSystem.Find(Scene) is { Focused: null } system)
        {
            system.Focus(Filter);
            Filter.Insert(input.TypedText);
        }

        for (var n = input.PressCount(Key.PageDown); n > 0; n--)
        {
            List.ScrollPages(1);
        }

        for (var n = input.PressCount(Key.PageUp); n > 0; n--)
        {
            List.ScrollPages(-1);
        }

        if (input.IsKeyPressed(Key.Home))
        {
            List.ScrollTo(0f);
        }

        if (input.IsKeyPressed(Key.End))
        {
            List.ScrollTo(float.MaxValue);
        }
    }

    /// <summary>Whether a world's name passes the filter text.</summary>
    public static bool Matches(string name, string filter) => name.Contains(filter, StringComparison.CurrentCultureIgnoreCase);

    private void ApplyFilter(bool toTop)
    {
        var children = List.Transform.Children;
        filteredRows = children.Count;
        for (var i = 0; i < children.Count; i++)
        {
            var row = children[i].Object;
            if (row.GetComponent<WorldItem>() is { } item)
            {
                row.SetActive(Matches(item.Name.Text, Filter.Text));
            }
        }

        if (toTop)
        {
            List.ScrollTo(0f);
        }
    }
}

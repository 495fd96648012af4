/*
 * Checks path lookup and child enumeration on a small tree that Tree() builds in code through
 * Child(), with a TestWorld created first in each test.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Testing;

namespace Kelvaro.Engine.Tests.Scenes;

public sealed class TransformFindTests
{
    // root ─ a ─ b ─ c
    //        └ "" (a child without a name)
    //   └ b2
    private static Transform Tree()
    {
        // Siblings keep the order in which they were attached, so "a" must be created before "b2"
        // for the enumeration test.
        var root = new SceneObject("root").Transform;
        var a = Child(root, "a");
        Child(Child(a, "b"), "c");
        Child(a, "");
        Child(root, "b2");
        return root;
    }

    private static Transform Child(Transform parent, string name)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent);
        return t;
    }

    /// <summary>
    /// Empty parts are not skipped: "a/" succeeds because "a" has a nameless child, while "b2/",
    /// "/a" and "" fail because b2 and root have none.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("b2", "b2")]
    [InlineData("a/", "")] // an empty part names the child without a name
    [InlineData("b", null)] // only direct children, part by part
    [InlineData("a/c", null)]
    [InlineData("a/b/c/d", null)]
    [InlineData("x/b", null)]
    [InlineData("", null)]
    [InlineData("b2/", null)]
    [InlineData("/a", null)]
    public void Find_walks_the_path_one_child_per_part(string path, string? expected)
    {
        using var w = TestWorld.Create();
        var found = Tree().Find(path);
        // A miss yields null and the nameless child yields an empty string, so the two results
        // stay distinct.
        Assert.Equal(expected, found?.SceneObject.Name);
    }

    [Fact]
    public void Children_enumerate_in_order_as_a_struct_and_as_a_list()
    {
        using var w = TestWorld.Create();
        var root = Tree();
        var names = new List<string>();
        foreach (var c in root.Children) names.Add(c.SceneObject.Name);
        Assert.Equal(["a", "b2"], names);
        IReadOnlyList<Transform> asList = root.Children;
        Assert.Equal(names, asList.Select(c => c.SceneObject.Name));
        Assert.Equal(2, asList.Count);
        // The indexer and GetChild must agree on positions; index 1 is "b2".
        Assert.Same(root.GetChild(1), asList[1]);
    }
}

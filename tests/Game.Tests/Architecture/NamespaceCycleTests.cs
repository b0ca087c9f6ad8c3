
/*
 * Guards the layering of the code by reading which type uses which from compiled assemblies with
 * TypeUses and looking for loops with NamespaceGraph. The first test applies this to the engine
 * and the game. The others test the tools themselves: the planted Low and High namespaces form a
 * known cycle and hold one example per kind of use, and small letter graphs check how cycles are
 * grouped.
 */
namespace Emberfist.Tests.Architecture;

/// <summary>
/// A room knows the rooms below it, never those above: no namespace of the engine or of the game reaches itself
/// again through others, as read from the compiled assemblies.
/// </summary>
public class NamespaceCycleTests(ITestOutputHelper output)
{
    /// <summary>
    /// These names must match the planted namespaces exactly, since both the filter and the
    /// expected uses are built from them.
    /// </summary>
    private const string Planted = "Emberfist.Tests.Architecture.Planted";
    private const string Low = Planted + ".Low";
    private const string High = Planted + ".High";

    /// <summary>
    /// Static and lazy, so the assembly is read once and shared by all the cases, although xUnit
    /// makes a new instance for each.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<TypeUse>> PlantedUses =
        new(() => TypeUses.Read(typeof(NamespaceCycleTests).Assembly.Location, ns => ns.StartsWith(Planted + ".", StringComparison.Ordinal)));

    /// <summary>
    /// The dot matters: Emberfist.Home is ours, while a namespace called EmberfistTools would not
    /// be.
    /// </summary>
    private static bool Ours(string ns) => ns == "Emberfist" || ns.StartsWith("Emberfist.", StringComparison.Ordinal);

    [Theory]
    [InlineData(typeof(Emberfist.Engine.World), "Emberfist.Engine.Button", "Emberfist.Engine.Input.GamepadButton")]
    [InlineData(typeof(Emberfist.Battle.BattleScene), "Emberfist.Battle.BattleScene", "Emberfist.Battle.Hero.PlayerController")]
    public void No_namespaces_of_the_assembly_form_a_cycle(Type inAssembly, string knownUser, string knownUsed)
    {
        // The type serves only to locate its assembly; the whole assembly is read, not that type
        // alone.
        var uses = TypeUses.Read(inAssembly.Assembly.Location, Ours);
        // A reader that sees nothing would pass as well.
        Assert.Contains(uses, u => u.From == knownUser && u.To == knownUsed);

        var graph = new NamespaceGraph(uses);
        var cycles = graph.Cycles();
        // The test output gets all the uses, while the failure message keeps to the default few
        // per edge.
        if (cycles.Count > 0) output.WriteLine(graph.Describe(cycles, usesPerEdge: int.MaxValue));
        Assert.True(cycles.Count == 0, graph.Describe(cycles));
    }

    [Fact]
    public void A_cycle_closed_by_one_call_through_a_qualified_name_is_found_and_its_edges_named()
    {
        var graph = new NamespaceGraph(PlantedUses.Value);

        var cycle = Assert.Single(graph.Cycles());
        // Names come in ordinal order, so High stands before Low here and in the edges.
        Assert.Equal([High, Low], cycle.Namespaces);
        Assert.Equal([(High, Low), (Low, High)], cycle.Edges);
        // Single matters: one call is enough to close the cycle, and a second use in this
        // direction would fail the test.
        Assert.Equal(new TypeUse($"{High}.Back", High, $"{Low}.Anchor", Low, UseKind.Code, "Call"), Assert.Single(graph.Why(High, Low)));
        Assert.Contains($"{High}.Back.Call uses {Low}.Anchor (code)", graph.Describe(graph.Cycles()));
    }

    /// <summary>
    /// The names are metadata names: `1 marks one type parameter and + a nested type. The member is
    /// empty where the type itself makes the use, as with a base type or an attribute on it.
    /// Closure, iterator and async bodies are charged to the method they were written in.
    /// </summary>
    [Theory]
    [InlineData("ByBase", "Target", UseKind.BaseType, "")]
    [InlineData("ByInterface", "ITarget", UseKind.Interface, "")]
    [InlineData("ByConstraint`1", "Target", UseKind.Constraint, "")]
    [InlineData("ByField", "TargetStruct", UseKind.Field, "Field")]
    [InlineData("BySignature", "Target", UseKind.Signature, "Take")]
    [InlineData("ByLocal", "TargetStruct", UseKind.Local, "Count")]
    [InlineData("ByCall", "Target", UseKind.Code, "Run")]
    [InlineData("ByGenericType", "Target", UseKind.Code, "Make")]
    [InlineData("ByGenericMethod", "Target", UseKind.Code, "Count")]
    [InlineData("ByTypeof", "Target", UseKind.Code, "Which")]
    [InlineData("ByCast", "Target", UseKind.Code, "Is")]
    [InlineData("ByCatch", "TargetException", UseKind.Code, "Run")]
    [InlineData("ByAttribute", "MarkAttribute", UseKind.Attribute, "")]
    [InlineData("ByAttributeArgument", "Target", UseKind.Attribute, "")]
    [InlineData("ByEnumArgument", "Shade", UseKind.Attribute, "")]
    [InlineData("ByClosure", "Target", UseKind.Code, "Later")]
    [InlineData("ByIterator", "Target", UseKind.Code, "Run")]
    [InlineData("ByAsync", "Target", UseKind.Code, "Run")]
    [InlineData("ByNested+Inner", "Target", UseKind.Code, "Make")]
    public void Every_way_one_type_names_another_is_read_and_counts_for_the_member_a_maintainer_would_look_for(string from, string to, UseKind kind, string member)
    {
        Assert.Contains(new TypeUse($"{Low}.{from}", Low, $"{High}.{to}", High, kind, member), PlantedUses.Value);
    }

    [Fact]
    public void Compiler_made_types_count_as_the_types_that_declare_them()
    {
        // C# puts < into the names it generates for closures and iterators, and no name written in
        // source can contain it.
        Assert.DoesNotContain(PlantedUses.Value, u => u.From.Contains('<', StringComparison.Ordinal) || u.To.Contains('<', StringComparison.Ordinal));
    }

    /// <summary>
    /// Groups are parted by a bar. In the fifth case B&gt;C joins two cycles in one direction only,
    /// so they stay apart and that edge belongs to neither. A self-edge, as in A&gt;A, is no cycle.
    /// </summary>
    [Theory]
    [InlineData("A>B B>C C>D", "", "")]
    [InlineData("A>A A>B", "", "")]
    [InlineData("A>B B>A", "A B", "A>B B>A")]
    [InlineData("D>A A>B B>C C>A C>E", "A B C", "A>B B>C C>A")]
    [InlineData("A>B B>A C>D D>C B>C", "A B|C D", "A>B B>A|C>D D>C")]
    [InlineData("A>B B>C C>A C>B", "A B C", "A>B B>C C>A C>B")]
    public void Cycles_are_the_groups_of_namespaces_that_reach_each_other_with_every_edge_inside(string edges, string groups, string inside)
    {
        var cycles = NamespaceGraph.Of(edges.Split(' ')).Cycles();

        Assert.Equal(groups, string.Join('|', cycles.Select(c => string.Join(' ', c.Namespaces))));
        Assert.Equal(inside, string.Join('|', cycles.Select(c => string.Join(' ', c.Edges.Select(e => $"{e.From}>{e.To}")))));
        foreach (var cycle in cycles)
        {
            // A loop starts and ends on the same name, such as A B C A, and each step in it must
            // be a real edge of the cycle.
            Assert.Equal(cycle.Loop[0], cycle.Loop[^1]);
            Assert.All(cycle.Loop.Zip(cycle.Loop.Skip(1)), step => Assert.Contains((step.First, step.Second), cycle.Edges));
        }
    }
}

/*
 * Turns a list of type uses into a directed graph of namespaces and finds the groups that can
 * reach each other. The constructor fills two maps, one with the neighbours of each namespace and
 * one with the uses behind each edge. Cycles walks the first map and hands each group to Loop for
 * a short example path; Describe joins the result with the second map into a readable report. The
 * sorted collections keep groups, edges and loops in the same order on each run.
 */
using System.Text;

namespace Emberfist.Tests.Architecture;

/// <summary>A group of namespaces that reach each other, with every edge between them and one loop through them.</summary>
public sealed record NamespaceCycle(IReadOnlyList<string> Namespaces, IReadOnlyList<(string From, string To)> Edges, IReadOnlyList<string> Loop);

/// <summary>Which namespace uses which, and the uses that make each edge.</summary>
public sealed class NamespaceGraph
{
    /// <summary>
    /// Each namespace that appears on either side of a use has a key here, so the searches can
    /// index it without checking.
    /// </summary>
    private readonly SortedDictionary<string, SortedSet<string>> _next = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), List<TypeUse>> _why = new();

    public NamespaceGraph(IEnumerable<TypeUse> uses)
    {
        foreach (var use in uses)
        {
            // Comes before the self-use check, so a namespace that uses only itself is still a
            // node.
            Add(use.FromNamespace, use.ToNamespace);
            if (use.FromNamespace == use.ToNamespace) continue;
            if (!_why.TryGetValue((use.FromNamespace, use.ToNamespace), out var list)) _why[(use.FromNamespace, use.ToNamespace)] = list = new();
            list.Add(use);
        }
    }

    /// <summary>A graph of bare edges, "A>B".</summary>
    public static NamespaceGraph Of(IEnumerable<string> edges) =>
        new(edges.Select(e => e.Split('>')).Select(p => new TypeUse(p[0], p[0], p[1], p[1], UseKind.Code, "")));

    private void Add(string from, string to)
    {
        if (!_next.TryGetValue(from, out var next)) _next[from] = next = new(StringComparer.Ordinal);
        // A namespace that is only used gets an empty set; without it the search would throw on
        // reaching it.
        if (!_next.ContainsKey(to)) _next[to] = new(StringComparer.Ordinal);
        if (from != to) next.Add(to);
    }

    /// <summary>
    /// An edge that does not exist gives an empty list, not an error.
    /// </summary>
    public IReadOnlyList<TypeUse> Why(string from, string to) => _why.TryGetValue((from, to), out var list) ? list : [];

    /// <summary>Every strongly connected group of two or more namespaces (Tarjan), in name order.</summary>
    public IReadOnlyList<NamespaceCycle> Cycles()
    {
        // index holds the order of first visits, low the smallest index known to be reachable, and
        // stack the visited namespaces not yet given to a group.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<SortedSet<string>>();

        void Connect(string v)
        {
            // Count is read before either entry is stored, so the first namespace gets 0 and the
            // second 1.
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in _next[v])
            {
                if (index.TryGetValue(w, out var seen))
                {
                    // A namespace off the stack belongs to a finished group and must not count.
                    // With A>B A>C C>B, B is finished before C sees it; taking its index would
                    // keep C open and report A and C as a false cycle.
                    if (onStack.Contains(w)) low[v] = Math.Min(low[v], seen);
                }
                else
                {
                    Connect(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
            }
            // Still equal means nothing under v reaches further back, so v and all that lies above
            // it on the stack form one group.
            if (low[v] != index[v]) return;
            var group = new SortedSet<string>(StringComparer.Ordinal);
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            // A lone namespace is no cycle, since self-edges are not stored.
            if (group.Count > 1) groups.Add(group);
        }

        // One start may not reach the whole graph, so each namespace not yet visited starts a
        // search of its own.
        foreach (var v in _next.Keys)
            if (!index.ContainsKey(v)) Connect(v);

        return [.. groups.OrderBy(g => g.Min, StringComparer.Ordinal).Select(g => new NamespaceCycle(
            [.. g],
            [.. g.SelectMany(from => _next[from].Where(g.Contains).Select(to => (from, to)))],
            Loop(g)))];
    }

    // The shortest way from the group's first namespace back to itself.
    private List<string> Loop(SortedSet<string> group)
    {
        var start = group.Min!;
        // Remembers from where each namespace was first reached, and doubles as the visited set.
        // The start never enters it, because meeting it again ends the search.
        var came = new Dictionary<string, string>();
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            // A path that leaves the group cannot come back, so edges out of it are skipped.
            foreach (var w in _next[v].Where(group.Contains))
            {
                if (w == start)
                {
                    var loop = new List<string> { start };
                    // Walks back from the last namespace and inserts each one right after the
                    // start, which restores forward order: A C, then A B C, and the closing A
                    // follows.
                    for (var at = v; at != start; at = came[at]) loop.Insert(1, at);
                    loop.Add(start);
                    return loop;
                }
                if (came.TryAdd(w, v)) queue.Enqueue(w);
            }
        }
        throw new InvalidOperationException("A strongly connected group always loops.");
    }

    /// <summary>What a maintainer needs to break the cycles: each edge inside them with a few of the uses that make it.</summary>
    public string Describe(IEnumerable<NamespaceCycle> cycles, int usesPerEdge = 4)
    {
        var text = new StringBuilder();
        foreach (var cycle in cycles)
        {
            text.AppendLine($"Namespaces in a cycle: {string.Join(" -> ", cycle.Loop)}");
            foreach (var (from, to) in cycle.Edges)
            {
                var why = Why(from, to);
                text.AppendLine($"  {from} -> {to} ({why.Count} uses)");
                foreach (var use in why.Take(usesPerEdge)) text.AppendLine($"    {use}");
                // With the default of 4, an edge made by 6 uses lists four of them and then says 2
                // more.
                if (why.Count > usesPerEdge) text.AppendLine($"    and {why.Count - usesPerEdge} more");
            }
        }
        return text.ToString();
    }
}

/*
 * Parses the C# sources under game/ into one Roslyn compilation and derives from it how the top
 * folders depend on each other and how much mutable state the types hold. Build does the work: a
 * pass over the names records folder edges, context reaches and clock uses, a second pass records
 * facts per type, and a syntax-only scan of game/ and engine/ collects the mutable statics. Knots
 * and Cycles search the edges for loops, and Report writes it all as Markdown. Current builds the
 * map on first use and shares it.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tobrisca.Game.Tests.Architecture;

/// <summary>
/// The game layer's structure read from its sources with a semantic model: how much state each type holds,
/// the mutable statics, which files reach another folder's view through the context, and which folder uses
/// which. A use is a name that binds to a type of another folder or to one of its members; the context only
/// carries views, so using one of its members counts as a use of that member's type.
/// </summary>
public sealed class CodeMap
{
    /// <summary>The top folders of game/; a file in a subfolder belongs to its top folder.</summary>
    public static readonly string[] Folders = ["app", "audio", "cats", "house", "hud", "input", "look", "online", "setpieces"];

    /// <summary>Members of the context that hand out a view.</summary>
    public static readonly string[] ContextViews =
        ["Rig", "House", "Crowd", "Hud", "Interaction", "Cycle", "Bubbles", "CatAudio", "Music", "Packs", "Tutorial", "Street", "Online"];

    /// <summary>
    /// Lazy lets one thread build while others wait, so tests running in parallel share one map. It
    /// also keeps an exception from Build and throws it again on each later access.
    /// </summary>
    static readonly Lazy<CodeMap> Shared = new(() => Build(FindRoot()));

    /// <summary>The map of this checkout, built once per test run.</summary>
    public static CodeMap Current => Shared.Value;

    /// <summary>
    /// Keyed by direction. A file at game/'s root gives an edge with From "", and a folder missing
    /// from Folders can appear here too; Knots, Cycles and the report's matrix look only at the
    /// names in Folders.
    /// </summary>
    readonly Dictionary<(string From, string To), Edge> edges = [];
    readonly List<TypeFacts> types = [];
    readonly List<StaticField> statics = [];
    readonly List<Reach> reaches = [];
    readonly List<Use> clockUses = [];
    readonly List<string> splitTypes = [];
    /// <summary>
    /// Holds at most the first 20 errors, so a count of 20 in the report can mean more.
    /// </summary>
    readonly List<string> errors = [];

    CodeMap(string root) => Root = root;

    public string Root { get; }
    public IReadOnlyList<TypeFacts> Types => types;
    /// <summary>Static fields that are neither readonly nor const, and static auto-properties with a setter.</summary>
    public IReadOnlyList<StaticField> MutableStatics => statics;
    /// <summary>Each file outside demo/ that reaches another folder's view through the context, once per view.</summary>
    public IReadOnlyList<Reach> ContextReaches => reaches;
    /// <summary>Uses of the clock's members outside app/ and demo/.</summary>
    public IReadOnlyList<Use> ClockUsesOutsideApp => clockUses;
    /// <summary>Compile errors of the game sources against the built assemblies (the map is only as good as the model).</summary>
    public IReadOnlyList<string> Errors => errors;
    public IReadOnlyDictionary<(string From, string To), Edge> Edges => edges;

    public int EdgeCount(string from, string to) => edges.TryGetValue((from, to), out var e) ? e.Count : 0;

    // ---------------------------------------------------------------- building

    public static string FindRoot()
    {
        // Climbs from the test's output folder until a directory holds the solution file, so the
        // tests need no configured path.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tobrisca.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Tobrisca.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The ordinal sort fixes the order of files, and with it the order of the lists built from
    /// them, whatever the file system returns.
    /// </summary>
    static IEnumerable<string> Sources(string dir) =>
        Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// Yields the metadata the compilation needs besides the sources. Without the runtime's
    /// assembly list there are no framework references, and the failure shows up in Errors.
    /// </summary>
    static IEnumerable<MetadataReference> References(string root)
    {
        // the framework as the test host runs it, and the game's own dependencies as built
        var tpa = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var own = new[] { "Tobrisca.Core.dll", "Tobrisca.Engine.dll", "Raylib-cs.dll" };
        // The game's own assembly is left out because its types come from source here and would
        // otherwise exist twice. The three own libraries are left out of this list because they
        // are added once below.
        var skip = new[] { "Tobrisca.dll", "Tobrisca.Game.Tests.dll" }.Concat(own).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var path in tpa.Where(p => !skip.Contains(Path.GetFileName(p))))
            yield return MetadataReference.CreateFromFile(path);
        // the test's own copies match the configuration it was built in; the game's build folder otherwise
        string bin = File.Exists(Path.Combine(AppContext.BaseDirectory, own[0])) ? AppContext.BaseDirectory
            : Path.Combine(root, "game", "bin", "Release", "net10.0");
        // A missing DLL throws here and stops the build of the map. Only the first one decided
        // which folder is used, so all three must be in the same place.
        foreach (var dll in own)
            yield return MetadataReference.CreateFromFile(Path.Combine(bin, dll));
    }

    /// <summary>
    /// The SDK writes these usings to a file under obj, which Sources skips, so they are supplied
    /// by hand. They must match what the game project really imports, or names fail to bind.
    /// </summary>
    const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq;" +
        " global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    public static CodeMap Build(string root)
    {
        var map = new CodeMap(root);
        string game = Path.Combine(root, "game");
        var options = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview);
        // The file path is handed to each tree because the folder of a type or a use is later read
        // from it.
        var trees = Sources(game).Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(ImplicitUsings, options, "GlobalUsings.g.cs"));
        var compilation = CSharpCompilation.Create("Tobrisca", trees, References(root),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        // CS8795: a partial method the regex generator fills in, which does not run here
        map.errors.AddRange(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795")
            .Take(20).Select(d => d.ToString()));

        // The three types are looked up by full name. After a rename the lookup gives null, which
        // equals no symbol, so the special rules for that type stop applying; change the string
        // together with the type.
        var gameContext = compilation.GetTypeByMetadataName("Tobrisca.Game.GameContext");
        var gameView = compilation.GetTypeByMetadataName("Tobrisca.Game.GameView");
        var clock = compilation.GetTypeByMetadataName("Tobrisca.Game.GameClock");
        // Caches FolderOfType by symbol, since the same types are looked up for many names.
        var typeFolders = new Dictionary<INamedTypeSymbol, string>(SymbolEqualityComparer.Default);

        // Gives "" for a type with no declaration under a folder of game/, such as a framework
        // type. With 300 lines in cats and 80 in hud, a partial type belongs to cats.
        string FolderOfType(INamedTypeSymbol t)
        {
            t = t.OriginalDefinition;
            if (typeFolders.TryGetValue(t, out var f)) return f;
            // a type split over folders belongs where most of its lines are
            f = t.DeclaringSyntaxReferences
                .Where(r => r.SyntaxTree.FilePath.StartsWith(game, StringComparison.Ordinal))
                .GroupBy(r => map.FolderOf(r.SyntaxTree.FilePath))
                .OrderByDescending(g => g.Sum(r => Lines(r.GetSyntax())))
                .Select(g => g.Key).FirstOrDefault() ?? "";
            typeFolders[t] = f;
            return f;
        }

        // Unlike FolderOfType, one partial declaration in the folder is enough here. A file using
        // a type partly declared in its own folder therefore makes no edge, even if most of the
        // type lives elsewhere.
        bool DeclaredIn(INamedTypeSymbol t, string folder) =>
            t.OriginalDefinition.DeclaringSyntaxReferences.Any(r => map.FolderOf(r.SyntaxTree.FilePath) == folder);

        // The path test leaves out the added tree of global usings, which belongs to no folder.
        foreach (var tree in compilation.SyntaxTrees.Where(t => t.FilePath.StartsWith(game, StringComparison.Ordinal)))
        {
            var model = compilation.GetSemanticModel(tree);
            string file = map.Relative(tree.FilePath);
            string folder = map.FolderOf(tree.FilePath);
            // A set, so a view used ten times in one file is one reach.
            var reached = new SortedSet<string>(StringComparer.Ordinal);
            // Finds the symbol a name stands for, or null. var is skipped because it binds to the
            // inferred type, which the source does not name. If binding is not unique, the first
            // candidate is taken. A call in extension form is led back to the method's definition,
            // and a constructor counts as its type.
            ISymbol? Bound(SimpleNameSyntax? name)
            {
                if (name is null or IdentifierNameSyntax { IsVar: true }) return null;
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol is IMethodSymbol { ReducedFrom: { } reduced }) symbol = reduced;
                if (symbol is IMethodSymbol { MethodKind: MethodKind.Constructor } ctor) symbol = ctor.ContainingType;
                return symbol;
            }
            // Picks the type a use is charged to: a type itself, for a context property the type
            // of that property, for other members the declaring type. A context member that is not
            // a property gives null and makes no edge. Locals and parameters resolve to the type
            // around them, which is in the file's own folder and drops out below.
            INamedTypeSymbol? TargetOf(ISymbol? symbol) => symbol switch
            {
                INamedTypeSymbol named => named.OriginalDefinition,
                // the context carries: the use is of what it hands out
                { ContainingType: { } owner } when owner.OriginalDefinition.Equals(gameContext, SymbolEqualityComparer.Default)
                    => ((symbol as IPropertySymbol)?.Type as INamedTypeSymbol)?.OriginalDefinition,
                { ContainingType: { } owner } => owner.OriginalDefinition,
                _ => null,
            };
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var symbol = Bound(name);
                if (symbol is null) continue;
                var def = TargetOf(symbol);
                // The clock and reach records come before the duplicate check, whose continue
                // would otherwise skip them. In ctx.Hud.Show() the name Hud is counted; Show has
                // Hud on its left with the same target type, so it is dropped. If Show is declared
                // on another type, such as a base class, the targets differ and both count.
                if (symbol is not INamedTypeSymbol && symbol.ContainingType is { } owner)
                {
                    if (owner.OriginalDefinition.Equals(clock, SymbolEqualityComparer.Default) && folder is not ("app" or "demo"))
                        map.clockUses.Add(new Use(file, symbol.Name, name.GetLocation().GetLineSpan().StartLinePosition.Line + 1));
                    // A reach needs a view named in ContextViews whose type is declared in the
                    // game sources but not in this folder. A new view on the context must be added
                    // to that list to be seen here; the edges do not depend on it.
                    if (owner.OriginalDefinition.Equals(gameContext, SymbolEqualityComparer.Default) && def is { DeclaringSyntaxReferences.Length: > 0 }
                        && folder != "demo" && ContextViews.Contains(symbol.Name) && !DeclaredIn(def, folder))
                        reached.Add(symbol.Name);
                    // "Type.Member" and "context.View.Member" are one use of the type, not two
                    if (name.Parent is MemberAccessExpressionSyntax access && access.Name == name
                        && Bound(access.Expression as SimpleNameSyntax ?? (access.Expression as MemberAccessExpressionSyntax)?.Name) is { } left
                        && (left is INamedTypeSymbol || (left.ContainingType?.OriginalDefinition.Equals(gameContext, SymbolEqualityComparer.Default) ?? false))
                        && SymbolEqualityComparer.Default.Equals(TargetOf(left), def))
                        continue;
                }
                // Drops namespaces and types known only from metadata, such as those of the
                // framework and the engine.
                if (def is null || def.DeclaringSyntaxReferences.Length == 0) continue;
                string targetName = def.Name;
                // The context and GameView are never targets themselves; otherwise passing the
                // context around would tie its users to the folder that declares it.
                if (def.Equals(gameContext, SymbolEqualityComparer.Default) || def.Equals(gameView, SymbolEqualityComparer.Default)) continue;
                if (DeclaredIn(def, folder)) continue;
                string to = FolderOfType(def);
                // Types at game/'s root have no folder and make no edge. Dropping to == folder
                // keeps self-edges out of the graph.
                if (to == "" || to == folder) continue;
                if (!map.edges.TryGetValue((folder, to), out var edge)) map.edges[(folder, to)] = edge = new Edge(folder, to);
                edge.Add(targetName, file);
            }
            // Written once the file is done, in ordinal order of the view names.
            foreach (var view in reached) map.reaches.Add(new Reach(file, view));
        }

        // per type, partials merged
        var seen = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        // A second pass, since facts belong to types and not to files. seen lets only the first
        // declaration of a partial type through, and the symbol then supplies all its parts. A
        // nested type gets its own entry, though its lines also count in the type around it.
        foreach (var tree in compilation.SyntaxTrees.Where(t => t.FilePath.StartsWith(game, StringComparison.Ordinal)))
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var decl in tree.GetRoot().DescendantNodes().OfType<TypeDeclarationSyntax>())
            {
                if (model.GetDeclaredSymbol(decl) is not INamedTypeSymbol t || !seen.Add(t)) continue;
                // Implicit fields are left out, among them the backing fields of auto-properties,
                // so these counts cover only fields written in the source.
                var fields = t.GetMembers().OfType<IFieldSymbol>().Where(f => !f.IsImplicitlyDeclared).ToList();
                bool Mutable(IFieldSymbol f) => !f.IsReadOnly && !f.IsConst;
                var folders = t.DeclaringSyntaxReferences.Select(r => map.FolderOf(r.SyntaxTree.FilePath)).Distinct().ToList();
                if (folders.Count > 1) map.splitTypes.Add(t.Name + " (" + string.Join(", ", folders) + ")");
                // Most arguments are ints in the record's order, so the compiler will not notice a
                // swap. The three mutable counts include static fields and narrow down: all, then
                // non-private, then public.
                map.types.Add(new TypeFacts(
                    t.ToDisplayString(TypeName),
                    FolderOfType(t),
                    t.DeclaringSyntaxReferences.Length,
                    t.DeclaringSyntaxReferences.Sum(r => Lines(r.GetSyntax())),
                    fields.Count(f => !f.IsStatic && !f.IsConst),
                    fields.Count(f => f.IsStatic || f.IsConst),
                    fields.Count(Mutable),
                    fields.Count(f => Mutable(f) && f.DeclaredAccessibility != Accessibility.Private),
                    fields.Count(f => Mutable(f) && f.DeclaredAccessibility == Accessibility.Public)));
            }
        }

        // engine/ is not part of the compilation, so statics of both layers are read from syntax
        // alone. A layer whose directory is missing is skipped.
        foreach (var (layer, dir) in new[] { ("game", game), ("engine", Path.Combine(root, "engine")) }.Where(l => Directory.Exists(l.Item2)))
            foreach (var path in Sources(dir))
                map.statics.AddRange(MutableStaticsIn(layer, map.Relative(path), CSharpSyntaxTree.ParseText(File.ReadAllText(path), options, path)));
        return map;
    }

    /// <summary>
    /// Works without symbols: it looks at modifiers and accessor shapes only. The owner is the
    /// innermost type around the member, without outer types or namespace.
    /// </summary>
    static IEnumerable<StaticField> MutableStaticsIn(string layer, string file, SyntaxTree tree)
    {
        foreach (var field in tree.GetRoot().DescendantNodes().OfType<FieldDeclarationSyntax>())
        {
            var m = field.Modifiers;
            if (!m.Any(SyntaxKind.StaticKeyword) || m.Any(SyntaxKind.ReadOnlyKeyword) || m.Any(SyntaxKind.ConstKeyword)) continue;
            string owner = (field.Parent as BaseTypeDeclarationSyntax)?.Identifier.Text ?? "?";
            // One declaration can hold several fields: static int a, b; gives two entries.
            foreach (var v in field.Declaration.Variables)
                yield return new StaticField(layer, file, owner + "." + v.Identifier.Text, "field");
        }
        foreach (var prop in tree.GetRoot().DescendantNodes().OfType<PropertyDeclarationSyntax>())
        {
            // Expression-bodied properties have no accessor list and hold no state, so they are
            // passed over.
            if (!prop.Modifiers.Any(SyntaxKind.StaticKeyword) || prop.AccessorList is null) continue;
            var accessors = prop.AccessorList.Accessors;
            bool auto = accessors.All(a => a.Body is null && a.ExpressionBody is null);
            // The accessor's visibility does not matter: static int N { get; private set; } is
            // listed, static int N { get; } is not.
            if (!auto || !accessors.Any(a => a.IsKind(SyntaxKind.SetAccessorDeclaration))) continue;
            string owner = (prop.Parent as BaseTypeDeclarationSyntax)?.Identifier.Text ?? "?";
            yield return new StaticField(layer, file, owner + "." + prop.Identifier.Text, "auto-property");
        }
    }

    /// <summary>
    /// Gives names such as Outer.Inner or Pool&lt;T&gt;, without the namespace.
    /// </summary>
    static readonly SymbolDisplayFormat TypeName = new(typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypes,
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters);

    /// <summary>
    /// Counts from the first to the last line, both included, so a declaration on one line gives 1.
    /// Blank lines and comments inside count; comments above the declaration do not.
    /// </summary>
    static int Lines(SyntaxNode node)
    {
        var span = node.GetLocation().GetLineSpan();
        return span.EndLinePosition.Line - span.StartLinePosition.Line + 1;
    }

    string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    /// <summary>The top folder of a file under game/ ("" for a file at game/'s root or elsewhere).</summary>
    public string FolderOf(string path)
    {
        // "game/hud/Bar.cs" has three steps and gives "hud"; "game/Program.cs" has two and gives
        // "".
        var steps = Relative(path).Split('/');
        return steps.Length > 2 && steps[0] == "game" ? steps[1] : "";
    }

    // ---------------------------------------------------------------- the folder graph

    /// <summary>Groups of folders that use each other round a loop (strongly connected, two or more folders).</summary>
    public IReadOnlyList<IReadOnlyList<string>> Knots()
    {
        // Tarjan's algorithm for strongly connected components: index is the order of the visits,
        // low the smallest index a folder is found to reach on the stack. Say cats and house use
        // each other: cats gets 0 and house 1, house sees cats on the stack and drops its low to
        // 0, so both are popped together when Visit returns to cats.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var result = new List<IReadOnlyList<string>>();
        int next = 0;
        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            foreach (var w in Folders.Where(w => EdgeCount(v, w) > 0))
            {
                // A visited folder that has left the stack belongs to a finished group and must
                // not lower low, or separate groups would merge.
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (stack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // Only the first visited folder of a group has low equal to its index; the others stay
            // on the stack for it to pop.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); group.Add(x); } while (x != v);
            // A folder alone is no knot, and the graph has no self-edges that could make it one.
            if (group.Count > 1) result.Add(group.Order(StringComparer.Ordinal).ToList());
        }
        foreach (var f in Folders) if (!index.ContainsKey(f)) Visit(f);
        return result;
    }

    /// <summary>The simple loops of the folder graph, each from its alphabetically first folder; at most <paramref name="cap"/>.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles(int cap = 20000)
    {
        // Depth-first search with one path that is extended and shortened in place, hence the copy
        // when a loop is added. Only folders that sort after the start are entered, so cats →
        // house → hud → cats is found from cats and not again from the other two. If all nine
        // folders used each other there would be 125,664 loops, which is why there is a cap.
        var result = new List<IReadOnlyList<string>>();
        var path = new List<string>();
        void Walk(string start, string v)
        {
            foreach (var w in Folders.Where(w => EdgeCount(v, w) > 0))
            {
                if (result.Count >= cap) return;
                if (w == start) result.Add([.. path]);
                else if (string.CompareOrdinal(w, start) > 0 && !path.Contains(w))
                {
                    path.Add(w);
                    Walk(start, w);
                    path.RemoveAt(path.Count - 1);
                }
            }
        }
        foreach (var f in Folders) { path.Clear(); path.Add(f); Walk(f, f); }
        return result;
    }

    // ---------------------------------------------------------------- the report

    /// <summary>The checkout's commit, or "" without git.</summary>
    public string Commit()
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // ArgumentList passes each item as one argument, so spaces in the root path or the
            // format need no quoting.
            foreach (var a in new[] { "-C", Root, "log", "-1", "--format=%h %s" }) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // The output is read to its end before the wait, because git could block on a full
            // pipe that nobody empties.
            string line = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0 ? line : "";
        }
        catch (System.ComponentModel.Win32Exception) { return ""; }
    }

    public string Report(string title)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // Formats numbers with the invariant culture, so the report reads the same on differently
        // set machines.
        void Line(FormattableString s) => sb.AppendLine(s.ToString(c));
        Line($"# Code map: {title}");
        sb.AppendLine();
        var gameStatics = statics.Where(s => s.Layer == "game").ToList();
        var engineStatics = statics.Where(s => s.Layer == "engine").ToList();
        var reachFiles = reaches.Select(r => r.File).Distinct().Count();
        int edgeRefs = edges.Values.Sum(e => e.Count);
        Line($"- types in game/ (enums and delegates aside): {types.Count}, lines in type declarations: {types.Sum(t => t.Lines)}, compile errors in the model: {errors.Count}");
        Line($"- fields: {types.Sum(t => t.Instance)} instance, {types.Sum(t => t.Static)} static/const; mutable {types.Sum(t => t.Mutable)}, non-private mutable {types.Sum(t => t.NonPrivateMutable)}, public mutable {types.Sum(t => t.PublicMutable)}");
        Line($"- mutable statics: game/ {gameStatics.Count} ({gameStatics.Count(s => s.Kind == "field")} fields), engine/ {engineStatics.Count} ({engineStatics.Count(s => s.Kind == "field")} fields)");
        Line($"- files outside demo/ reaching another folder's view through the context: {reachFiles} ({reaches.Count} file-view pairs)");
        Line($"- clock members used outside app/ and demo/: {clockUses.Count}");
        // A folder is in at most one knot, so the sum counts none twice. The number of simple
        // loops stops at the default cap of Cycles.
        Line($"- folder edges: {edges.Count}, references across folders: {edgeRefs}, folders in loops: {Knots().Sum(k => k.Count)}, simple loops: {Cycles().Count}");
        foreach (var e in errors) Line($"  - error: {e}");
        sb.AppendLine();

        sb.AppendLine("## Folder graph (from → to: references; the three most used targets)");
        sb.AppendLine();
        sb.AppendLine("| from | to | refs | back | most used |");
        sb.AppendLine("|---|---|---:|---:|---|");
        // Lists every edge, also those of folders outside Folders. The back column is the count in
        // the opposite direction, 0 if there is none.
        foreach (var e in edges.Values.OrderBy(e => e.From, StringComparer.Ordinal).ThenByDescending(e => e.Count))
            Line($"| {e.From} | {e.To} | {e.Count} | {EdgeCount(e.To, e.From)} | {string.Join(", ", e.Targets.OrderByDescending(t => t.Value).Take(3).Select(t => t.Key + " " + t.Value))} |");
        sb.AppendLine();
        sb.AppendLine("Matrix (row uses column):");
        sb.AppendLine();
        sb.AppendLine("| | " + string.Join(" | ", Folders) + " |");
        sb.AppendLine("|---|" + string.Concat(Folders.Select(_ => "---:|")));
        // Zero cells stay blank so that the used ones stand out.
        foreach (var f in Folders)
            sb.AppendLine("| " + f + " | " + string.Join(" | ", Folders.Select(t => EdgeCount(f, t) is var n && n > 0 ? n.ToString(c) : "")) + " |");
        sb.AppendLine();
        sb.AppendLine("### Loops");
        sb.AppendLine();
        foreach (var k in Knots()) sb.AppendLine("- knot: " + string.Join(", ", k));
        // Taking only edges whose From sorts before To lists each two-way pair once.
        var pairs = edges.Values.Where(e => string.CompareOrdinal(e.From, e.To) < 0 && EdgeCount(e.To, e.From) > 0).ToList();
        foreach (var e in pairs) Line($"- two-way: {e.From} → {e.To} {e.Count}, {e.To} → {e.From} {EdgeCount(e.To, e.From)}");
        var cycles = Cycles();
        Line($"- simple loops: {cycles.Count}; the shortest:");
        // Loops of two are left out because the two-way lines already show them. Sorting by
        // length, then by name, keeps the choice of 15 stable.
        foreach (var cyc in cycles.Where(x => x.Count > 2).OrderBy(x => x.Count).ThenBy(x => string.Join(" ", x), StringComparer.Ordinal).Take(15))
            sb.AppendLine("  - " + string.Join(" → ", cyc.Append(cyc[0])));
        sb.AppendLine();

        sb.AppendLine("## Context reach (files outside demo/ taking another folder's view from the context)");
        sb.AppendLine();
        foreach (var g in reaches.GroupBy(r => r.View).OrderByDescending(g => g.Count()))
            Line($"- {g.Key}: {g.Count()} files");
        sb.AppendLine();
        foreach (var g in reaches.GroupBy(r => r.File).OrderBy(g => g.Key, StringComparer.Ordinal))
            Line($"  - {g.Key}: {string.Join(", ", g.Select(r => r.View))}");
        sb.AppendLine();

        sb.AppendLine("## Clock members used outside app/ and demo/");
        sb.AppendLine();
        foreach (var g in clockUses.GroupBy(u => u.File + ": " + u.Member))
            Line($"- {g.Key} ×{g.Count()}");
        sb.AppendLine();

        // Writes the rows in the order it is given, so each call below sorts and cuts for itself;
        // the table of public mutable fields has no limit.
        void TypeTable(string heading, IEnumerable<TypeFacts> rows)
        {
            sb.AppendLine(heading);
            sb.AppendLine();
            sb.AppendLine("| type | folder | declarations | lines | instance | static | mutable | non-private mutable | public mutable |");
            sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var t in rows)
                Line($"| {t.Name} | {t.Folder} | {t.Declarations} | {t.Lines} | {t.Instance} | {t.Static} | {t.Mutable} | {t.NonPrivateMutable} | {t.PublicMutable} |");
            sb.AppendLine();
        }
        TypeTable("## Types with the most mutable fields", types.OrderByDescending(t => t.Mutable).ThenByDescending(t => t.Lines).Take(30));
        TypeTable("## Largest types", types.OrderByDescending(t => t.Lines).Take(30));
        TypeTable("## Types with public mutable fields", types.Where(t => t.PublicMutable > 0).OrderByDescending(t => t.PublicMutable).ThenBy(t => t.Name, StringComparer.Ordinal));
        if (splitTypes.Count > 0) sb.AppendLine("Types split over folders: " + string.Join("; ", splitTypes)).AppendLine();

        sb.AppendLine("## Mutable statics");
        sb.AppendLine();
        foreach (var s in statics) Line($"- {s.Layer}: {s.Name} ({s.Kind}, {s.File})");
        sb.AppendLine();
        return sb.ToString();
    }

    // ---------------------------------------------------------------- facts

    public sealed record TypeFacts(string Name, string Folder, int Declarations, int Lines, int Instance, int Static, int Mutable, int NonPrivateMutable, int PublicMutable);
    public sealed record StaticField(string Layer, string File, string Name, string Kind);
    public sealed record Reach(string File, string View);
    public sealed record Use(string File, string Member, int Line);

    /// <summary>The uses of one folder's types from another.</summary>
    public sealed class Edge(string from, string to)
    {
        /// <summary>
        /// Keyed by the simple type name, so types that share a name in the target folder are added
        /// together. The values always sum to Count, since Add raises both by one.
        /// </summary>
        readonly Dictionary<string, int> targets = [];
        readonly HashSet<string> files = [];
        public string From { get; } = from;
        public string To { get; } = to;
        public int Count { get; private set; }
        public IReadOnlyDictionary<string, int> Targets => targets;
        public IReadOnlyCollection<string> Files => files;

        internal void Add(string target, string file)
        {
            Count++;
            targets[target] = targets.GetValueOrDefault(target) + 1;
            files.Add(file);
        }
    }

    /// <summary>The assemblies a built assembly refers to, by name.</summary>
    public static IReadOnlyList<string> ReferencedBy(Assembly a) => a.GetReferencedAssemblies().Select(n => n.Name ?? "").ToList();
}

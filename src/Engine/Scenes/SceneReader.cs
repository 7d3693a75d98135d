/*
 * Turns scene and prefab JSON into a checked plan in two phases. ReadScene and ReadPrefab create a
 * reader for a single read, which walks the entries into one flat object list, expands prefab
 * instances in place and records global ids, while field values stay raw JSON. Finish then
 * resolves parents, works out the creation order, converts the raw values and checks button
 * bindings, because those steps need the complete id table. A Scope travels with what was read, so
 * an id resolves against the file it was written in. The parsed documents stay open until the
 * reader is disposed, after the plan is built.
 */
using System.Numerics;
using System.Text.Json;

namespace Shadowline.Engine;

/// <summary>
/// Reads a scene file (and the prefabs it instances) into a checked <see cref="ScenePlan"/>. Every
/// check happens here, before any object exists, so a broken file leaves the world as it was.
/// </summary>
internal sealed class SceneReader : IDisposable
{
    // Far deeper than any scene nests; a file past it is malformed, not a level.
    private const int MaxJsonDepth = 64;

    /// <summary>
    /// Comments and trailing commas are accepted so that files can be edited by hand. Nesting past
    /// the depth limit makes the parser throw a JsonException, which Parse reports as bad JSON.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxJsonDepth,
    };

    /// <summary>
    /// Serves just the spelling hint for an unknown key; which keys an object accepts is decided by
    /// ReadEntry and ReadCommon. A new shared key therefore goes into ReadCommon and both of these
    /// lists.
    /// </summary>
    private static readonly string[] ObjectKeys = ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "parent", "components"];
    /// <summary>
    /// Unlike ObjectKeys this list is the actual check: ReadInstance refuses a key that is missing
    /// here and then ignores what ReadCommon returns.
    /// </summary>
    private static readonly string[] InstanceKeys = ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "parent", "prefab", "overrides"];

    /// <summary>
    /// Held as a full path, because InsideContent compares it as a text prefix with other full
    /// paths.
    /// </summary>
    private readonly string _contentDir;
    private readonly ComponentRegistry _registry;
    /// <summary>
    /// Owns the parsed documents. Raw field values point into them, so they must stay undisposed
    /// until ConvertFields has run.
    /// </summary>
    private readonly List<JsonDocument> _docs = new();
    /// <summary>
    /// Prefab name to parsed file, so a prefab instanced many times in one read is parsed and
    /// stamped once, though its entries are walked again for each instance.
    /// </summary>
    private readonly Dictionary<string, JsonDocument> _prefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// Names of the prefabs being expanded right now, outermost first; meeting a name that is
    /// already here means a prefab contains itself.
    /// </summary>
    private readonly List<string> _prefabStack = new();
    /// <summary>
    /// Objects are appended and never moved or removed, so an index into this list serves as the
    /// object's identity in _ids, Parent and RefTarget.
    /// </summary>
    private readonly List<ObjectPlan> _objects = new();
    /// <summary>
    /// Global id to index in _objects. Objects without an id are left out, so nothing can refer to
    /// them.
    /// </summary>
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<ContentStamp> _files = new();
    /// <summary>
    /// Numbers instances that have no id, across the whole read: two such crates become "crate~1"
    /// and "crate~2".
    /// </summary>
    private int _anonymous;

    private SceneReader(string contentDir, ComponentRegistry registry)
    {
        _contentDir = Path.GetFullPath(contentDir);
        _registry = registry;
    }

    /// <summary>
    /// JSON elements are unusable once their document is disposed, so a finished plan must not hold
    /// any; ConvertFields clears the raw values for that reason.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in _docs) d.Dispose();
        _docs.Clear();
    }

    /// <summary>Reads and checks a scene file given relative to the content folder.</summary>
    public static ScenePlan ReadScene(string contentDir, string file, ComponentRegistry registry)
    {
        using var r = new SceneReader(contentDir, registry);
        var display = Display(file);
        var root = r.Parse(file, display).RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new SceneLoadException(display, null, null, "a scene file is an object: { \"objects\": [ ... ] }");
        // Stays Undefined when the key is missing, so the single kind test below catches both a
        // missing list and a value of the wrong kind.
        JsonElement objects = default;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name == "objects") objects = p.Value;
            else throw new SceneLoadException(display, null, p.Name, $"unknown key '{p.Name}'{Hint(p.Name, ["objects"])}");
        }
        if (objects.ValueKind != JsonValueKind.Array) throw new SceneLoadException(display, null, "objects", "expected a list of objects");
        // With no prefix, ids in the scene's own file are global as written.
        var scope = new Scope(display, null, null);
        foreach (var e in objects.EnumerateArray()) r.ReadEntry(e, scope, isRoot: false);
        return r.Finish(display);
    }

    /// <summary>Reads and checks one prefab as a stand-alone tree (runtime instancing).</summary>
    public static ScenePlan ReadPrefab(string contentDir, string prefab, ComponentRegistry registry)
    {
        using var r = new SceneReader(contentDir, registry);
        var display = $"prefab '{prefab}'";
        // The root needs a prefix for its children's ids, so it gets one such as "crate~", making
        // a child "crate~/body". Labels leave out ids that contain '~', so messages show the
        // object's name instead.
        r.ExpandPrefab(prefab, $"{prefab}~", new Scope(display, null, null), display);
        return r.Finish(PrefabFile(prefab));
    }

    /// <summary>
    /// The order matters: Order follows the Parent indexes that ResolveParents sets, and
    /// CheckButtons looks at the converted values that ConvertFields produces. None of it can run
    /// before the last entry is read, since parents and references may point forward in the file.
    /// </summary>
    private ScenePlan Finish(string display)
    {
        ResolveParents();
        var order = Order(display);
        ConvertFields();
        CheckButtons();
        return new ScenePlan(display, _objects, order, _files.ToArray());
    }

    // ---------------------------------------------------------------- files

    internal static string Display(string file) => file.Replace('\\', '/');

    /// <summary>
    /// Doubles as the path relative to the content folder and as the file name shown in messages.
    /// </summary>
    private static string PrefabFile(string name) => $"prefabs/{name}.json";

    /// <summary>The full path of a content file, refusing anything that leaves the content folder.</summary>
    internal static string InsideContent(string contentDirFull, string file, string display)
    {
        // A rooted second path would make Path.Combine drop the content folder altogether, and a
        // colon can mark a drive, so both are refused before combining.
        if (string.IsNullOrWhiteSpace(file) || Path.IsPathRooted(file) || file.Contains(':'))
            throw new SceneLoadException(display, null, null, "a content file is named by a path relative to the content folder");
        // The path functions throw their own exception on this one; it must be a load error like the rest.
        if (file.Contains('\0')) throw new SceneLoadException(display, null, null, "the path holds a NUL character");
        // GetFullPath folds ".." segments away, so the prefix test below sees where the path
        // really ends up.
        var full = Path.GetFullPath(Path.Combine(contentDirFull, file));
        // The trailing separator keeps a sibling folder from matching. With the root
        // "/game/content", the file "../content2/a.json" becomes "/game/content2/a.json", which
        // starts with "/game/content" but not with "/game/content/".
        var root = contentDirFull.EndsWith(Path.DirectorySeparatorChar) ? contentDirFull : contentDirFull + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new SceneLoadException(display, null, null, "the path leaves the content folder");
        return full;
    }

    /// <summary>
    /// Reads one file, records its stamp and returns a document that _docs owns; callers must not
    /// dispose it. Missing, unreadable, wrongly encoded and malformed files each end in a
    /// SceneLoadException with its own message.
    /// </summary>
    private JsonDocument Parse(string file, string display)
    {
        var full = InsideContent(_contentDir, file, display);
        // FileInfo keeps the state it fetched at first use, so after the Exists test it describes
        // the file as it was before the bytes were read.
        var before = new FileInfo(full);
        if (!before.Exists) throw new SceneLoadException(display, null, null, $"file not found (looked in {_contentDir})");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(display, null, null, $"cannot read the file: {e.Message}", e);
        }
        PlanCache.CountParse();
        _files.Add(ContentStamp.Read(full, before, bytes));
        // The parser takes bad UTF-8 inside a string and fails only when the string is read, far from here.
        if (!System.Text.Unicode.Utf8.IsValid(WithoutBom(bytes).Span))
            throw new SceneLoadException(display, null, null, $"the file is not UTF-8 text (a bad byte near line {LineOfFirstBadByte(bytes)})");
        try
        {
            var doc = JsonDocument.Parse(WithoutBom(bytes), JsonOptions);
            _docs.Add(doc);
            return doc;
        }
        catch (JsonException e)
        {
            // The parser counts lines and columns from zero, so both get one added. The column
            // counts bytes, so it runs ahead of the visible column after non-ASCII text.
            var where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "somewhere";
            throw new SceneLoadException(display, null, null, $"bad JSON at {where}: {FirstSentence(e.Message)}", e);
        }
    }

    private static int LineOfFirstBadByte(byte[] bytes)
    {
        // One char per byte is enough room, since UTF-8 never decodes to more UTF-16 units than it
        // has bytes; the decoder therefore stops at the bad byte and not for lack of space.
        var chars = new char[bytes.Length];
        System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out int good, out _, replaceInvalidSequences: false);
        return 1 + bytes.AsSpan(0, good).Count((byte)'\n');
    }

    /// <summary>Editors on some systems start UTF-8 files with a byte-order mark; the parser does not skip it.</summary>
    internal static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    private static string FirstSentence(string m)
    {
        // The parser's message repeats the position; keep only what went wrong.
        int i = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (i > 0 ? m[..i] : m).TrimEnd(' ', '.');
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Reads one object entry (or prefab instance); returns the index of its (root) object.</summary>
    private int ReadEntry(JsonElement e, Scope scope, bool isRoot)
    {
        // An array, string or number in the list would make TryGetProperty throw an
        // InvalidOperationException, so the kind is tested first.
        if (e.ValueKind != JsonValueKind.Object) throw new SceneLoadException(scope.File, null, null, "every entry of 'objects' is an object { ... }");
        if (e.TryGetProperty("prefab", out _)) return ReadInstance(e, scope, isRoot);

        // The plan's Id stays empty until the shared keys are read, so messages raised before then
        // label the object by its Name.
        var o = new ObjectPlan { File = scope.File };
        JsonElement components = default;
        string? localId = null;
        // Names compared as written and each key's text made once: a first load spends its time in such calls.
        foreach (var p in e.EnumerateObject())
            if (p.NameEquals("id")) localId = ReadId(p.Value, scope, o);
        // The id is found in a pass of its own and serves as the default name, so faults in later
        // keys can name the object wherever "id" stands in the entry. A "name" key then replaces
        // it.
        if (localId is not null) o.Name = localId;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("id")) continue;
            if (p.NameEquals("components")) { components = p.Value; continue; }
            var key = p.Name;
            if (!ReadCommon(key, p.Value, o, scope)) throw new SceneLoadException(scope.File, o.Label, key, $"unknown key '{key}'{Hint(key, ObjectKeys)}");
        }
        // A prefab's root takes the instance's own id and other objects go through the scope: in
        // an instance "g1" the root becomes "g1" and "body" becomes "g1/body". An object without
        // an id keeps an empty one.
        o.Id = isRoot ? scope.Prefix! : localId is null ? "" : scope.Global(localId);
        int index = Add(o, scope);

        // Undefined means the key was absent; an explicit null is treated the same, as an object
        // with no components.
        if (components.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new SceneLoadException(scope.File, o.Label, "components", "expected a list of components");
            foreach (var c in components.EnumerateArray()) o.Components.Add(ReadComponent(c, o, scope));
        }
        return index;
    }

    private static string ReadId(JsonElement v, Scope scope, ObjectPlan o)
    {
        // The plan is passed in for its label alone; the caller decides what to do with the
        // returned local id.
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } id)
            throw new SceneLoadException(scope.File, o.Label, "id", "an id is a non-empty string");
        // These characters have meaning elsewhere: '/' joins instance and child ids, '#' starts a
        // reference, '~' marks generated ids and '.' splits an override key. An object written as
        // "g1/body" could otherwise collide with "body" inside the instance "g1".
        if (HasAny(id, "/#~.\\") || id.Trim() != id)
            throw new SceneLoadException(scope.File, $"'{id}'", "id", "an id may not contain '/', '#', '~', '.', '\\' or surrounding spaces");
        return id;
    }

    /// <summary>
    /// The count before the append is the new object's index, so the id must be registered before
    /// the object is added. Duplicates are judged on global ids, so two instances may each have a
    /// "body".
    /// </summary>
    private int Add(ObjectPlan o, Scope scope)
    {
        if (o.Id.Length > 0 && !_ids.TryAdd(o.Id, _objects.Count))
            throw new SceneLoadException(scope.File, o.Label, "id", $"duplicate id '{o.Id}'");
        _objects.Add(o);
        return _objects.Count - 1;
    }

    /// <summary>The keys objects and instances share; false for a key it does not know.</summary>
    private static bool ReadCommon(string key, JsonElement v, ObjectPlan o, Scope scope)
    {
        switch (key)
        {
            // A null name leaves the current one, while a null tag resets to "Untagged". The
            // difference shows on an instance, where the current values come from the prefab's
            // root.
            case "name": o.Name = String(v, scope, o, key) ?? o.Name; return true;
            case "tag": o.Tag = String(v, scope, o, key) ?? "Untagged"; return true;
            case "layer":
                // The kind is tested first because TryGetInt32 throws on anything but a number; it
                // returns false for 1.5. The cast to uint folds the lower bound into the upper
                // one, as -1 becomes 4294967295.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var layer) || (uint)layer > Layers.Max)
                    throw new SceneLoadException(scope.File, o.Label, "layer", "a layer is a whole number from 0 to 31");
                o.Layer = layer;
                return true;
            case "active":
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new SceneLoadException(scope.File, o.Label, "active", $"expected true or false, got {Kind(v)}");
                o.Active = v.GetBoolean();
                return true;
            case "position": o.Position = Vector(v, scope, o, key); return true;
            case "rotation": o.Rotation = Vector(v, scope, o, key); return true;
            case "scale": o.Scale = Vector(v, scope, o, key); return true;
            case "parent":
                if (v.ValueKind == JsonValueKind.Null) { o.ParentRef = null; return true; }
                var text = String(v, scope, o, key);
                if (string.IsNullOrEmpty(text)) throw new SceneLoadException(scope.File, o.Label, "parent", "a parent is the id of another object");
                // The leading '#' is optional, so "#door" and "door" name the same parent.
                o.ParentRef = text.StartsWith('#') ? text[1..] : text;
                // The scope is kept because the id is looked up later, in ResolveParents. For an
                // instance's root this is the outer file's scope, so its parent is an object of
                // the file that places the instance.
                o.ParentScope = scope;
                o.ParentFile = scope.File;
                return true;
        }
        return false;
    }

    /// <summary>An [x, y, z] of an object; anything else is reported as a vector field reports it.</summary>
    private static Vector3 Vector(JsonElement v, Scope scope, ObjectPlan o, string key) =>
        ValueReader.TryVector3(v, out var value) ? value : (Vector3)ValueReader.Convert(v, typeof(Vector3), new(scope, o.Label, key))!;

    /// <summary>
    /// Returns null for a JSON null and leaves its meaning to the caller; other kinds that are not
    /// strings are faults.
    /// </summary>
    private static string? String(JsonElement v, Scope scope, ObjectPlan o, string key)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new SceneLoadException(scope.File, o.Label, key, $"expected a string, got {Kind(v)}");
        return v.GetString();
    }

    /// <summary>
    /// Checks the type and the field names at once but leaves the values raw, since a value may
    /// refer to an object further down the file and an instance's override may still replace it.
    /// </summary>
    private ComponentPlan ReadComponent(JsonElement c, ObjectPlan o, Scope scope)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new SceneLoadException(scope.File, o.Label, "components", "every component is an object { \"type\": ..., fields }");
        if (!c.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
            throw new SceneLoadException(scope.File, o.Label, "components", "a component needs \"type\": the name of a registered component type");
        var typeName = typeValue.GetString()!;
        if (!_registry.TryGet(typeName, out var type))
            throw new SceneLoadException(scope.File, o.Label, typeName, $"unknown component type '{typeName}'{Hint(typeName, _registry.Names)}");
        var plan = new ComponentPlan(type, scope.File);
        foreach (var p in c.EnumerateObject())
        {
            if (p.NameEquals("type")) continue;
            var name = p.Name;
            if (!type.Fields.TryGet(name, out _))
                throw new SceneLoadException(scope.File, o.Label, $"{typeName}.{name}", $"unknown field '{name}' on {typeName}{Hint(name, type.Fields.Names)}");
            // JsonDocument keeps repeated property names, so a field written twice arrives here
            // twice and has to be caught by hand.
            foreach (var r in plan.Raw)
                if (r.Name == name) throw new SceneLoadException(scope.File, o.Label, $"{typeName}.{name}", "the field is set twice");
            plan.Raw.Add(new RawField(name, p.Value, scope, scope.File));
        }
        return plan;
    }

    // ---------------------------------------------------------------- prefabs

    private int ReadInstance(JsonElement e, Scope scope, bool isRoot)
    {
        // Expands the prefab first, then lays the instance's own keys and overrides over the
        // result. Keys the instance leaves out keep the prefab's values; in particular, an
        // instance's id does not become its name.
        var prefabValue = e.GetProperty("prefab");
        if (prefabValue.ValueKind != JsonValueKind.String || prefabValue.GetString() is not { Length: > 0 } prefab)
            throw new SceneLoadException(scope.File, null, "prefab", "\"prefab\" is the name of a file in prefabs/");
        string? localId = null;
        // Gives ReadId something to label its errors with; it is not added to the plan.
        var probe = new ObjectPlan { Name = prefab };
        if (e.TryGetProperty("id", out var idValue)) localId = ReadId(idValue, scope, probe);
        var label = localId is null ? $"(instance of {prefab})" : $"'{localId}'";
        // Unknown keys are refused before the prefab is expanded, because the later loop over the
        // shared keys does not look at ReadCommon's result.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(InstanceKeys, p.Name) < 0)
                throw new SceneLoadException(scope.File, label, p.Name, $"unknown key '{p.Name}'{Hint(p.Name, InstanceKeys)}");

        // When a prefab's root entry is itself an instance, the inner root takes over the outer
        // id: placing "tower" as "t1", with a root that instances "base", gives one root object
        // "t1" shared by both levels.
        string global = isRoot ? scope.Prefix! : localId is null ? $"{prefab}~{++_anonymous}" : scope.Global(localId);
        var (root, first, inner) = ExpandPrefab(prefab, global, scope, label);
        var o = _objects[root];

        foreach (var p in e.EnumerateObject())
            if (p.Name is var key and not ("id" or "prefab" or "overrides")) ReadCommon(key, p.Value, o, scope);

        if (e.TryGetProperty("overrides", out var overrides) && overrides.ValueKind != JsonValueKind.Null)
        {
            if (overrides.ValueKind != JsonValueKind.Object)
                throw new SceneLoadException(scope.File, label, "overrides", "expected an object of \"<id>/<Type>.<field>\": value");
            foreach (var p in overrides.EnumerateObject()) ApplyOverride(p, scope, inner, first, prefab, label);
        }
        return root;
    }

    /// <summary>Reads a prefab's tree with its root as <paramref name="global"/>; returns the root index, the first index and the prefab's scope.</summary>
    private (int root, int first, Scope inner) ExpandPrefab(string prefab, string global, Scope outer, string label)
    {
        // The name becomes part of a path in the File.Exists test below, which runs before Parse
        // and its InsideContent check, so it is validated first.
        if (!IsPlainName(prefab))
            throw new SceneLoadException(outer.File, label, "prefab", $"'{prefab}' is not a prefab name (a plain file name in prefabs/, without folders or extension)");
        // Just the chain of open expansions counts, so using a prefab twice side by side is fine.
        // If "a" holds "b" and "b" holds "a", the message shows "a > b > a".
        if (_prefabStack.Contains(prefab))
            throw new SceneLoadException(PrefabFile(prefab), null, "prefab", $"prefab '{prefab}' instances itself ({string.Join(" > ", _prefabStack.Append(prefab))})");
        var file = PrefabFile(prefab);
        JsonElement root;
        if (_prefabs.TryGetValue(prefab, out var parsed)) root = parsed.RootElement;
        else
        {
            // Tested ahead of Parse so that the fault is placed at the instance that names the
            // prefab and can suggest a similar name.
            if (!File.Exists(Path.Combine(_contentDir, "prefabs", prefab + ".json")))
                throw new SceneLoadException(outer.File, label, "prefab", $"unknown prefab '{prefab}'{Hint(prefab, KnownPrefabs())}");
            var doc = Parse(file, file);
            _prefabs[prefab] = doc;
            root = doc.RootElement;
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneLoadException(file, null, null, "a prefab file is an object: { \"objects\": [ ... ] }");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects") throw new SceneLoadException(file, null, p.Name, $"unknown key '{p.Name}'{Hint(p.Name, ["objects"])}");

        // The root is the one object without a parent; its local id stands for the instance.
        JsonElement rootEntry = default;
        // The root has to be known before any entry is read, because the scope needs its local id
        // to map references to it, wherever it stands in the list.
        int roots = 0;
        foreach (var entry in objects.EnumerateArray())
            if (IsRootEntry(entry)) { rootEntry = entry; roots++; }
        if (roots != 1) throw new SceneLoadException(file, null, null, $"a prefab has exactly one root object (one without a parent); this one has {roots}");
        // Null when the root has no id; the prefab's other objects then have no id by which to
        // name it.
        string? rootLocal = rootEntry.TryGetProperty("id", out var rid) && rid.ValueKind == JsonValueKind.String ? rid.GetString() : null;

        var scope = new Scope(file, global, rootLocal);
        _prefabStack.Add(prefab);
        // Objects from this index on belong to this expansion, nested instances included;
        // ApplyOverride uses it as its lower bound.
        int first = _objects.Count, rootIndex = -1;
        foreach (var entry in objects.EnumerateArray())
        {
            bool isRoot = IsRootEntry(entry);
            int i = ReadEntry(entry, scope, isRoot);
            if (isRoot) rootIndex = i;
        }
        // Popped once the entries are done, so a sibling instance of the same prefab passes the
        // cycle test. After an exception the stack no longer matters, as the reader is discarded.
        _prefabStack.RemoveAt(_prefabStack.Count - 1);
        return (rootIndex, first, scope);
    }

    /// <summary>
    /// An explicit null parent counts as none. An entry that is not an object is not counted as a
    /// root; ReadEntry reports it.
    /// </summary>
    private static bool IsRootEntry(JsonElement entry) =>
        entry.ValueKind == JsonValueKind.Object && (!entry.TryGetProperty("parent", out var p) || p.ValueKind == JsonValueKind.Null);

    /// <summary>
    /// Splits the key at its last dot, then the rest at its last slash. On an instance "g1",
    /// "wheel/Spinner.speed" gives field "speed", type "Spinner" and local id "wheel", so the
    /// target is "g1/wheel". Without a slash the target is the instance's root.
    /// </summary>
    private void ApplyOverride(JsonProperty p, Scope outer, Scope inner, int first, string prefab, string label)
    {
        var key = p.Name;
        int dot = key.LastIndexOf('.');
        if (dot <= 0 || dot == key.Length - 1)
            throw new SceneLoadException(outer.File, label, $"overrides.{key}", "an override key is \"<Type>.<field>\" (root) or \"<id>/<Type>.<field>\"");
        var path = key[..dot];
        var field = key[(dot + 1)..];
        int slash = path.LastIndexOf('/');
        var typeName = slash < 0 ? path : path[(slash + 1)..];
        var local = slash < 0 ? null : path[..slash];
        var global = local is null ? inner.Prefix! : inner.Global(local);
        // An id can exist and still lie outside this prefab. If "tower", placed as "t1", lists
        // "lamp" before a root that instances "base", both levels share the prefix "t1". An
        // override for "lamp" on the "base" instance then finds "t1/lamp", but its index is below
        // first, so it is refused.
        if (!_ids.TryGetValue(global, out var index) || index < first)
        {
            var locals = inner.Visible(_ids.Keys);
            throw new SceneLoadException(outer.File, label, $"overrides.{key}", $"prefab '{prefab}' has no object '{local}'{Hint(local ?? "", locals)}");
        }
        var target = _objects[index];
        // Matches the registered type name exactly, not a base type, and takes the first match if
        // the object has two components of that type.
        var comp = target.Components.FirstOrDefault(c => c.Type.Name == typeName);
        if (comp is null)
            throw new SceneLoadException(outer.File, label, $"overrides.{key}",
                $"object {target.Label} of prefab '{prefab}' has no {typeName}{Hint(typeName, target.Components.Select(c => c.Type.Name))}");
        if (!comp.Type.Fields.TryGet(field, out _))
            throw new SceneLoadException(outer.File, label, $"overrides.{key}", $"unknown field '{field}' on {typeName}{Hint(field, comp.Type.Fields.Names)}");
        // Replaces the prefab's value instead of adding a second one. Nested instances are
        // finished before the outer one applies its overrides, so the outermost override wins.
        comp.Raw.RemoveAll(r => r.Name == field);
        // The value is written in the outer file, so its references name the outer file's ids.
        comp.Raw.Add(new RawField(field, p.Value, outer, outer.File));
    }

    /// <summary>
    /// Supplies names for the hint on an unknown prefab; a missing prefabs folder yields an empty
    /// list instead of an exception.
    /// </summary>
    private IEnumerable<string> KnownPrefabs()
    {
        var dir = Path.Combine(_contentDir, "prefabs");
        return Directory.Exists(dir) ? Directory.EnumerateFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>() : [];
    }

    /// <summary>
    /// The refused characters are a fixed list, so a name is accepted or refused alike on each
    /// platform, whatever its file system allows.
    /// </summary>
    internal static bool IsPlainName(string name) =>
        name.Length > 0 && name.Trim() == name && name != "." && name != ".." && !name.Contains("..")
        && !HasAny(name, "/\\:*?\"<>|\0") && !Path.IsPathRooted(name);

    /// <summary>Whether <paramref name="text"/> holds any of <paramref name="chars"/>. A plain loop: the library's
    /// search for a set of characters compiles vector code the first time, a cost of its own on a first load.</summary>
    internal static bool HasAny(string text, string chars)
    {
        foreach (char c in text)
            foreach (char x in chars)
                if (c == x) return true;
        return false;
    }

    // ---------------------------------------------------------------- checks

    private void ResolveParents()
    {
        // Runs after the last entry, so a child may stand before its parent in the file. Objects
        // without a parent reference keep Parent at -1.
        foreach (var o in _objects)
        {
            if (o.ParentRef is null) continue;
            var global = o.ParentScope.Global(o.ParentRef);
            if (!_ids.TryGetValue(global, out var p))
                throw new SceneLoadException(o.ParentFile, o.Label, "parent", $"parent '{o.ParentRef}' names no object{Hint(o.ParentRef, o.ParentScope.Visible(_ids.Keys))}");
            o.Parent = p;
        }
    }

    /// <summary>
    /// Gives the indexes with parents ahead of children and otherwise in file order. With objects
    /// 0, 1 and 2, where 0 is a child of 2, visiting 0 places 2 then 0, and the result is 2, 0, 1.
    /// SceneBuilder relies on this when it looks up a parent it has already created.
    /// </summary>
    private int[] Order(string display)
    {
        var state = new byte[_objects.Count]; // 0 new, 1 visiting, 2 placed
        var order = new List<int>(_objects.Count);
        for (int i = 0; i < _objects.Count; i++) Visit(i);
        return order.ToArray();

        void Visit(int start)
        {
            // Walk up to the first placed ancestor, then place the chain top-down; a repeat is a cycle.
            var chain = new List<int>();
            for (int i = start; i >= 0 && state[i] != 2; i = _objects[i].Parent)
            {
                // A finished visit leaves its whole chain at 2, so a 1 can come only from the
                // chain being walked now, which makes it a cycle.
                if (state[i] == 1)
                {
                    // Objects that merely lead into the cycle are skipped: for the chain 0, 1, 2
                    // with 2 pointing back to 1, the message shows 1 > 2 > 1.
                    var names = chain.SkipWhile(c => c != i).Select(c => _objects[c].Label).Append(_objects[i].Label);
                    throw new SceneLoadException(_objects[i].ParentFile, _objects[i].Label, "parent", $"objects are each other's parents: {string.Join(" > ", names)}");
                }
                state[i] = 1;
                chain.Add(i);
            }
            for (int k = chain.Count - 1; k >= 0; k--) { state[chain[k]] = 2; order.Add(chain[k]); }
        }
    }

    private void ConvertFields()
    {
        foreach (var o in _objects)
            foreach (var c in o.Components)
            {
                foreach (var raw in c.Raw)
                {
                    // The result is ignored because ReadComponent and ApplyOverride have already
                    // refused names the type does not have.
                    c.Type.Fields.TryGet(raw.Name, out var slot);
                    // Uses the scope stored with the value and not the object's own, so a
                    // reference in an override resolves in the file that wrote the override.
                    var ctx = new ValueContext(raw.Scope, o, c.Type.Name, raw.Name) { Reader = this };
                    c.Fields.Add(ValueReader.Field(raw.Value, slot, ctx, raw.File));
                }
                // The values as written point into the parsed files, which are let go once the plan is read.
                c.Raw.Clear();
            }
    }

    /// <summary>
    /// Checks each button's operation against the type of its target, so a wrong binding fails the
    /// read and not a click in the running scene.
    /// </summary>
    private void CheckButtons()
    {
        foreach (var o in _objects)
            foreach (var c in o.Components)
            {
                if (!typeof(Button).IsAssignableFrom(c.Type.Type)) continue;
                string? operation = null, argument = null;
                FieldAssign? target = null, opField = null;
                foreach (var f in c.Fields)
                {
                    if (f.Slot.Name == nameof(Button.operation)) { operation = f.SharedValue as string; opField = f; }
                    else if (f.Slot.Name == nameof(Button.argument)) argument = f.SharedValue as string;
                    else if (f.Slot.Name == nameof(Button.target)) target = f;
                }
                // A button without an operation calls nothing, so it needs no target either.
                if (string.IsNullOrEmpty(operation)) continue;
                var file = opField!.File;
                // Refuses three cases at once: no target field, a target without exactly one
                // reference, and an explicit null, whose object index is -1.
                if (target?.Refs is not [var t] || t.obj < 0)
                    throw new SceneLoadException(file, o.Label, "Button.target", $"the button calls '{operation}' but has no target");
                // The transform has no entry in Components, so its type is supplied here; other
                // targets use the type from their component plan.
                var targetType = t.comp == -2 ? typeof(Transform) : _objects[t.obj].Components[t.comp].Type.Type;
                var error = ButtonBinding.Find(targetType, operation, argument, out _);
                if (error is not null) throw new SceneLoadException(file, o.Label, "Button.operation", error);
            }
    }

    // ---------------------------------------------------------------- references

    /// <summary>Looks up "#id", "#id/Type" (and "#instance/child/Type") for a member of type <paramref name="want"/>.</summary>
    internal RefTarget Reference(string text, Type want, ValueContext ctx)
    {
        if (text.Length < 2 || text[0] != '#')
            throw ctx.Fail($"expected a reference \"#id\" or \"#id/Type\", got \"{text}\"");
        var segments = text[1..].Split('/');
        // Tries the whole text as an id first, then treats the last segment as a type. For
        // "#g1/body/Light" it looks for "g1/body/Light", then finds "g1/body" and picks its Light.
        // An object whose id matches the full text therefore wins over a component of that name.
        for (int k = segments.Length; k >= Math.Max(1, segments.Length - 1); k--)
        {
            var id = string.Join('/', segments, 0, k);
            if (!_ids.TryGetValue(ctx.Scope.Global(id), out var index)) continue;
            return Pick(index, k < segments.Length ? segments[k] : null, want, text, ctx);
        }
        // Assumes that the last of several segments was a type name, so the hint compares just the
        // id part with the known ids.
        var guess = segments.Length > 1 ? string.Join('/', segments, 0, segments.Length - 1) : segments[0];
        throw ctx.Fail($"reference '{text}' names no object{Hint(guess, ctx.Scope.Visible(_ids.Keys))}");
    }

    /// <summary>
    /// Chooses what on the object the reference means: the object itself, its transform, or the
    /// first component that fits. Without a type name the wanted type decides; with one, the named
    /// component must also be assignable to the member.
    /// </summary>
    private RefTarget Pick(int index, string? typeName, Type want, string text, ValueContext ctx)
    {
        var o = _objects[index];
        if (want == typeof(GameObject))
        {
            if (typeName is not null) throw ctx.Fail($"'{text}': this field takes an object, \"#id\" without a type");
            return new RefTarget(index, -1);
        }
        if (typeName == "Transform" || (typeName is null && want == typeof(Transform)))
        {
            if (!want.IsAssignableFrom(typeof(Transform))) throw ctx.Fail($"'{text}' is a Transform; the field takes a {want.Name}");
            return new RefTarget(index, -2);
        }
        for (int j = 0; j < o.Components.Count; j++)
        {
            var t = o.Components[j].Type.Type;
            if (typeName is not null ? NamedAs(t, typeName) : want.IsAssignableFrom(t))
            {
                // The first component that matches the name settles the outcome; if it does not
                // fit the member, the search stops with a fault and later components are not
                // tried.
                if (!want.IsAssignableFrom(t)) throw ctx.Fail($"'{text}' is a {t.Name}; the field takes a {want.Name}");
                return new RefTarget(index, j);
            }
        }
        // For a wide member type that a Transform also satisfies, the listed components come first
        // and the transform is the fallback when none of them fits.
        if (typeName is null && want.IsAssignableFrom(typeof(Transform))) return new RefTarget(index, -2);
        var names = o.Components.Select(c => c.Type.Name).Append("Transform");
        throw ctx.Fail(typeName is null
            ? $"'{text}': object {o.Label} has no component that is a {want.Name}"
            : $"'{text}': object {o.Label} has no {typeName}{Hint(typeName, names)}");
    }

    /// <summary>
    /// Accepts the name of a base class too, so "#ok/Button" finds a component derived from Button.
    /// The walk stops before Component, so that name matches nothing.
    /// </summary>
    private static bool NamedAs(Type t, string name)
    {
        for (var b = t; b is not null && b != typeof(Component); b = b.BaseType)
            if (b.Name == name) return true;
        return false;
    }

    // ---------------------------------------------------------------- messages

    internal static string Hint(string wrong, IEnumerable<string> candidates) =>
        NearMiss.Suggest(wrong, candidates) is { } s ? $" — did you mean '{s}'?" : "";

    /// <summary>
    /// Words a value for "expected ..., got ..." messages, with strings and numbers clipped so that
    /// a huge value cannot swamp the line.
    /// </summary>
    internal static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the string \"{Clip(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Clip(v.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // A quoted value in an error stays short enough for the message to read as one line.
    private const int MaxQuotedChars = 40;

    /// <summary>
    /// A text of exactly 40 characters is left whole; one of 41 is cut to 40 and gets the ellipsis.
    /// </summary>
    private static string Clip(string s) => s.Length > MaxQuotedChars ? s[..MaxQuotedChars] + "…" : s;
}

/*
 * Turns the bytes of one timeline file into a TimelineAsset, refusing a bad value with an error
 * that says where it stands. Read parses the JSON and makes one reader for the file; ReadRoot then
 * goes down the tracks, and ReadTrack takes settings, clips, markers and child tracks in that
 * order, calling itself for the children. Payload turns JSON into the object of a registered kind,
 * and Loaded runs that object's own check afterwards. Three fields carry state through the walk:
 * the flat track list, the handles of loaded assets, and the name of the current track, which Fail
 * puts into messages. The handles pass to the finished asset, or are disposed when reading fails.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Platform.Animation;
using Platform.Assets;

namespace Platform.Timelines;

/// <summary>
/// Reads a timeline file: tracks with their kinds' settings, clips with their timing and payloads, markers. Every error
/// names the file, the line, the track and the field.
/// </summary>
internal sealed class TimelineReader
{
    /// <summary>
    /// The keys each level of the file accepts. RequireObject refuses any other, so a new field has
    /// to be listed here as well as read below, or files that use it fail to load.
    /// </summary>
    private static readonly string[] RootKeys = ["duration", "tracks"];
    private static readonly string[] TrackKeys = ["name", "kind", "muted", "settings", "clips", "markers", "children"];
    private static readonly string[] ClipKeys = ["name", "kind", "start", "duration", "clipIn", "timeScale", "easeIn", "easeOut", "blendIn", "blendOut", "mixInCurve", "mixOutCurve", "preExtrapolation", "postExtrapolation", "asset"];
    private static readonly string[] MarkerKeys = ["kind", "time", "data"];
    private static readonly string[] ExtrapolationNames = [nameof(ClipExtrapolation.None), nameof(ClipExtrapolation.Hold)];

    private readonly TimelineKinds _kinds;
    private readonly string _address;
    private readonly string _file;
    private readonly PrefabJsonDocument _document;
    private readonly TimelineLoadContext _context;
    /// <summary>
    /// Flat and depth first, a parent before its children; a track's Index is its position here.
    /// </summary>
    private readonly List<TrackAsset> _tracks = new();
    /// <summary>
    /// The same list is given to the load context, which adds to it, and at the end to the
    /// TimelineAsset, which disposes what it holds.
    /// </summary>
    private readonly List<IDisposable> _handles = new();
    /// <summary>
    /// The track that errors are blamed on; empty while no name is known, and Fail then leaves the
    /// track out.
    /// </summary>
    private string _track = string.Empty;

    private TimelineReader(TimelineKinds kinds, AnimationAssets animation, AssetDatabase assets, string address, string file, PrefabJsonDocument document)
    {
        _kinds = kinds;
        _address = address;
        _file = file;
        _document = document;
        _context = new TimelineLoadContext(address, assets, animation, _handles);
    }

    public static TimelineAsset Read(TimelineKinds kinds, AnimationAssets animation, AssetDatabase assets, string address, string file, ReadOnlyMemory<byte> content)
    {
        var document = PrefabJsonDocument.TryParse(content, out var error);
        if (document is null)
        {
            var (reason, line, position) = error!.Value;
            throw new AssetFormatException(address, file, reason, line, position);
        }

        var reader = new TimelineReader(kinds, animation, assets, address, file, document);
        try
        {
            return reader.ReadRoot(document.Root);
        }
        catch
        {
            // No asset exists yet to own what payloads loaded before the failure, so the handles
            // are released here, whatever the exception was, and it goes on unchanged.
            foreach (var handle in reader._handles)
            {
                handle.Dispose();
            }

            throw;
        }
    }

    private TimelineAsset ReadRoot(PrefabJsonNode root)
    {
        RequireObject(root, string.Empty, RootKeys);
        var tracks = Required(root, "tracks", string.Empty);
        if (tracks.Kind != PrefabJsonKind.Array)
        {
            throw Error(tracks, "tracks", $"expected a list of tracks, found {tracks.Describe()}");
        }

        for (var i = 0; i < tracks.Items.Count; i++)
        {
            ReadTrack(tracks.Items[i], $"tracks[{i}]", parent: null, mutedAbove: false);
        }

        // The fallback length counts muted tracks too. With a last clip ending at 4 s and a marker
        // at 5 s it is 5; with no clips and no markers it is 0. A written "duration" wins even
        // when it is shorter.
        var end = 0d;
        foreach (var track in _tracks)
        {
            foreach (var clip in track.Clips)
            {
                end = Math.Max(end, clip.End);
            }

            foreach (var marker in track.Markers)
            {
                end = Math.Max(end, marker.Time);
            }
        }

        // The walk leaves the last track's name behind; without this a bad "duration" would be
        // blamed on that track.
        _track = string.Empty;
        var duration = root.Find("duration") is { } given ? NonNegative(given.Value, "duration") : end;
        return new TimelineAsset(_address, duration, _tracks, _handles);
    }

    /// <summary>
    /// The path in at leads from the root, as in tracks[0].children[1], and serves the errors
    /// raised before the name is known. After that, fields are given relative to the track, since
    /// the message names it.
    /// </summary>
    private void ReadTrack(PrefabJsonNode node, string at, TrackAsset? parent, bool mutedAbove)
    {
        // Cleared until this track's own name is read, so that a fault in its name is not reported
        // under the track read before it.
        _track = string.Empty;
        RequireObject(node, at, TrackKeys);
        var nameNode = Required(node, "name", at);
        var name = Text(nameNode, $"{at}.name", "a track name");
        // Names must differ over the whole file, across groups and levels, because TimelineAsset
        // keys its tracks by name and its dictionary would throw on a second one.
        if (_tracks.Any(t => t.Name == name))
        {
            throw Error(nameNode, $"{at}.name", $"another track is named '{name}' already; bindings find tracks by name, so give each its own");
        }

        _track = name;
        var kindNode = Required(node, "kind", at);
        var kindName = Text(kindNode, "kind", "a track kind");
        var kind = _kinds.FindTrack(kindName) ?? throw Error(kindNode, "kind", $"there is no track kind '{kindName}'{PrefabNames.Among("the kinds", kindName, _kinds.TrackKindNames)}");
        var settingsNode = node.Find("settings")?.Value;
        var track = (TrackAsset)Payload(settingsNode, kind.Settings, "settings", $"the settings of a {kindName} track");
        track.Name = name;
        track.Kind = kindName;
        track.Parent = parent;
        // Taken before the track is added, so it equals the track's place in the list: a first
        // group gets 0 and its first child 1.
        track.Index = _tracks.Count;
        // Muting passes down: a track under a muted one is muted whatever it says itself.
        track.Muted = mutedAbove || (node.Find("muted") is { } muted && Bool(muted.Value, "muted"));
        // The classes must match exactly; a derived class does not count. A parent that is a
        // group, or no parent at all, puts no limit on the kind.
        if (parent is { IsGroup: false } host && !ReferenceEquals(kind.Type, host.GetType()))
        {
            throw Error(kindNode, "kind", $"a track inside the {host.Kind} track '{host.Name}' overrides it and must be a {host.Kind} track too");
        }

        _tracks.Add(track);
        parent?.AddChild(track);
        // Runs once name, kind, parent, index and muting are set, but before clips, markers and
        // children are read, so the track's check cannot rely on those.
        Loaded(() => track.OnLoaded(_context), "settings");

        if (node.Find("clips") is { } clips)
        {
            if (track.IsGroup)
            {
                throw Error(clips.Value, "clips", "a group holds tracks, not clips");
            }

            ReadClips(clips.Value, track, kind);
        }

        if (node.Find("markers") is { } markers)
        {
            ReadMarkers(markers.Value, track);
        }

        // Children come last: each one overwrites the current track name, so an error raised for
        // this track after the loop would carry a child's name.
        if (node.Find("children") is { } children)
        {
            if (!track.IsGroup && !track.SupportsOverrideTracks)
            {
                throw Error(children.Value, "children", $"a {kindName} track holds no tracks; put tracks in a group");
            }

            if (children.Value.Kind != PrefabJsonKind.Array)
            {
                throw Error(children.Value, "children", $"expected a list of tracks, found {children.Value.Describe()}");
            }

            for (var i = 0; i < children.Value.Items.Count; i++)
            {
                ReadTrack(children.Value.Items[i], $"{at}.children[{i}]", track, track.Muted);
            }
        }
    }

    /// <summary>
    /// Works in two passes, because the blend-out of a clip depends on the start of the next one.
    /// The first pass reads and checks each clip alone; the second settles the blends and builds
    /// the clips.
    /// </summary>
    private void ReadClips(PrefabJsonNode list, TrackAsset track, TrackKind kind)
    {
        if (list.Kind != PrefabJsonKind.Array)
        {
            throw Error(list, "clips", $"expected a list of clips, found {list.Describe()}");
        }

        if (list.Items.Count > 0 && kind.Clips.Count == 0)
        {
            throw Error(list, "clips", $"a {kind.Name} track holds no clips");
        }

        var read = new List<(string Kind, IPlayableAsset Asset, ClipTiming Timing, PrefabJsonNode Node, bool BlendInGiven, bool BlendOutGiven)>();
        for (var i = 0; i < list.Items.Count; i++)
        {
            var at = $"clips[{i}]";
            var node = list.Items[i];
            RequireObject(node, at, ClipKeys);
            var clipKind = ClipKindOf(node, at, kind);
            var asset = (IPlayableAsset)Payload(node.Find("asset")?.Value, clipKind.Asset, $"{at}.asset", $"the asset of a {clipKind.Name} clip");
            // The payload's check comes before its ClipCaps and Duration are read, so values it
            // sets while loading count below.
            if (asset is ITimelineLoadable loadable)
            {
                Loaded(() => loadable.OnLoaded(_context), $"{at}.asset");
            }

            var caps = (asset as ITimelineClipAsset)?.ClipCaps ?? ClipCaps.None;
            var start = NonNegative(Required(node, "start", at), $"{at}.start");
            double duration;
            if (node.Find("duration") is { } given)
            {
                duration = Positive(given.Value, $"{at}.duration");
            }
            else if (asset.Duration > 0d && double.IsFinite(asset.Duration))
            {
                duration = asset.Duration;
            }
            else
            {
                throw Error(node, at, $"a {clipKind.Name} clip has no length of its own: give it a \"duration\"");
            }

            var clipIn = Capable(node, "clipIn", at, caps, ClipCaps.ClipIn, 0d, NonNegative);
            var timeScale = Capable(node, "timeScale", at, caps, ClipCaps.SpeedMultiplier, 1d, Positive);
            var easeIn = Capable(node, "easeIn", at, caps, ClipCaps.Blending, 0d, NonNegative);
            var easeOut = Capable(node, "easeOut", at, caps, ClipCaps.Blending, 0d, NonNegative);
            // -1 stands for "not written", which NonNegative lets no file value be. A written 0
            // therefore counts as given and switches off the blend that an overlap would bring.
            var blendIn = Capable(node, "blendIn", at, caps, ClipCaps.Blending, -1d, NonNegative);
            var blendOut = Capable(node, "blendOut", at, caps, ClipCaps.Blending, -1d, NonNegative);
            // The margin absorbs rounding: eases of 0.1 and 0.2 add up to slightly more than 0.3
            // in doubles and must still fit a clip of 0.3 s.
            if (easeIn + easeOut > duration + 1e-9)
            {
                throw Error(node, $"{at}.easeIn", $"the ease-in ({easeIn} s) and ease-out ({easeOut} s) are longer than the clip ({duration} s)");
            }

            var mixIn = node.Find("mixInCurve") is { } inCurve ? Curve(inCurve.Value, $"{at}.mixInCurve", caps) : TimelineClip.DefaultMixInCurve;
            var mixOut = node.Find("mixOutCurve") is { } outCurve ? Curve(outCurve.Value, $"{at}.mixOutCurve", caps) : TimelineClip.DefaultMixOutCurve;
            var pre = Extrapolation(node, "preExtrapolation", at, caps);
            var post = Extrapolation(node, "postExtrapolation", at, caps);
            var displayName = node.Find("name") is { } nameNode ? Text(nameNode.Value, $"{at}.name", "a clip name") : $"{clipKind.Name} {i}";
            // Equal starts pass. The second pass looks only at direct neighbours and depends on
            // this order.
            if (read.Count > 0 && start < read[^1].Timing.Start)
            {
                throw Error(node, $"{at}.start", $"the clip starts at {start} s, before the clip above it ({read[^1].Timing.Start} s): list a track's clips in the order they start");
            }

            read.Add((clipKind.Name, asset, new ClipTiming(displayName, start, duration, clipIn, timeScale, easeIn, easeOut, Math.Max(0d, blendIn), Math.Max(0d, blendOut), mixIn, mixOut, pre, post), node, blendIn >= 0d, blendOut >= 0d));
        }

        // Blends not written follow the overlaps: a clip fades in over the time it shares with the one before it.
        for (var i = 0; i < read.Count; i++)
        {
            var (clipKind, asset, timing, node, blendInGiven, blendOutGiven) = read[i];
            // For clips at 0 to 4 s and 3 to 8 s, the second blends in over min(4, 8) - 3 = 1 s
            // and the first blends out over 4 - 3 = 1 s. For a clip at 3 to 5 s inside one at 0 to
            // 10 s, the min stops the blend-in at the clip's own end, giving 2 s. A gap gives a
            // negative number, which becomes 0.
            var blendIn = blendInGiven ? timing.BlendIn : i > 0 ? Math.Max(0d, Math.Min(read[i - 1].Timing.Start + read[i - 1].Timing.Duration, timing.Start + timing.Duration) - timing.Start) : 0d;
            var blendOut = blendOutGiven ? timing.BlendOut : i + 1 < read.Count ? Math.Max(0d, timing.Start + timing.Duration - read[i + 1].Timing.Start) : 0d;
            var caps = (asset as ITimelineClipAsset)?.ClipCaps ?? ClipCaps.None;
            // An overlap is the later clip's fault, so it is named; a blend-out written on a clip that cannot blend is its own.
            if ((blendIn > 0d || (blendOutGiven && blendOut > 0d)) && (caps & ClipCaps.Blending) == 0)
            {
                throw Error(node, $"clips[{i}].start", $"the clip overlaps its neighbour, and {clipKind} clips do not blend: move it clear of the other");
            }

            // Each blend is measured against the clip alone, not their sum as with the eases. A 3
            // s clip with blends of 2 s and 2 s passes; between 1 s and 2 s both fades apply and
            // EvaluateWeight multiplies them.
            if (blendIn > timing.Duration || blendOut > timing.Duration)
            {
                throw Error(node, $"clips[{i}].blendIn", "a blend is longer than the clip");
            }

            // The position in the list becomes the clip's Index, which is also its mixer input, so
            // clips must be added in this order and none skipped.
            track.AddClip(new TimelineClip(track, i, clipKind, asset, timing with { BlendIn = blendIn, BlendOut = blendOut }));
        }
    }

    private ClipKind ClipKindOf(PrefabJsonNode node, string at, TrackKind kind)
    {
        if (node.Find("kind") is { } given)
        {
            var name = Text(given.Value, $"{at}.kind", "a clip kind");
            return kind.Clips.GetValueOrDefault(name)
                   ?? throw Error(given.Value, $"{at}.kind", $"a {kind.Name} track holds no '{name}' clips{PrefabNames.Among("its clip kinds", name, kind.Clips.Keys)}");
        }

        // Leaving out "kind" works only when there is a single choice. ReadClips has already
        // refused clips on a track kind that has no clip kinds, so what reaches the error below
        // has several.
        if (kind.Clips.Count == 1)
        {
            return kind.Clips.Values.First();
        }

        throw Error(node, $"{at}.kind", $"a {kind.Name} track holds clips of several kinds: say which with \"kind\" ({PrefabNames.List(kind.Clips.Keys)})");
    }

    private void ReadMarkers(PrefabJsonNode list, TrackAsset track)
    {
        if (list.Kind != PrefabJsonKind.Array)
        {
            throw Error(list, "markers", $"expected a list of markers, found {list.Describe()}");
        }

        // Lets the first marker pass at any time. Markers at the same time are allowed and keep
        // the order of the file.
        var previous = double.NegativeInfinity;
        for (var i = 0; i < list.Items.Count; i++)
        {
            var at = $"markers[{i}]";
            var node = list.Items[i];
            RequireObject(node, at, MarkerKeys);
            var kindNode = Required(node, "kind", at);
            var kindName = Text(kindNode, $"{at}.kind", "a marker kind");
            var kind = _kinds.FindMarker(kindName) ?? throw Error(kindNode, $"{at}.kind", $"there is no marker kind '{kindName}'{PrefabNames.Among("the kinds", kindName, _kinds.MarkerKindNames)}");
            var marker = (Marker)Payload(node.Find("data")?.Value, kind.Data, $"{at}.data", $"the data of a {kindName} marker");
            marker.Time = NonNegative(Required(node, "time", at), $"{at}.time");
            if (marker.Time < previous)
            {
                throw Error(node, $"{at}.time", $"the marker is at {marker.Time} s, before the marker above it ({previous} s): list markers in the order of their times");
            }

            previous = marker.Time;
            marker.Kind = kindName;
            marker.Parent = track;
            // Time, kind and track are set by now, so the marker's check can use them; the marker
            // joins the track only after passing.
            Loaded(() => marker.OnLoaded(_context), $"{at}.data");
            track.AddMarker(marker);
        }
    }

    // A payload read with its kind's contract: an object whose keys the contract knows; none reads as {}.
    private object Payload(PrefabJsonNode? node, JsonTypeInfo info, string field, string what)
    {
        object? value;
        if (node is null)
        {
            value = JsonSerializer.Deserialize("{}"u8, info);
        }
        else
        {
            if (node.Kind != PrefabJsonKind.Object)
            {
                throw Error(node, field, $"expected {what} as an object, found {node.Describe()}");
            }

            // The serializer by default skips keys it does not know, so a misspelt setting would
            // silently keep its default. Looking for such keys first turns that into an error at
            // the key itself.
            if (JsonContractKeys.FindUnknown(node, info) is { } unknown)
            {
                throw ErrorAt(unknown.Offset, field + unknown.At, unknown.Problem);
            }

            // Only the payload's own slice of the file is parsed, so the places a JsonException
            // reports count from the start of that slice.
            var json = new Utf8JsonReader(_document.Bytes.Slice(node.Start, node.End - node.Start).Span, PrefabJsonDocument.ReaderOptions);
            try
            {
                value = JsonSerializer.Deserialize(ref json, info);
            }
            catch (JsonException e)
            {
                var (line, position) = _document.Locate(node.Start);
                var relativeLine = (int)(e.LineNumber ?? 0);
                throw Fail(field, Storage.JsonErrors.Describe(e, withLine: false), line + relativeLine, (relativeLine == 0 ? position : 1) + (int)(e.BytePositionInLine ?? 0), e);
            }
        }

        return value ?? throw Error(node ?? _document.Root, field, $"expected {what}, found null");
    }

    /// <summary>
    /// Runs a payload's check and turns its failures into errors of this file. A bad "volume"
    /// reported by the payload at clips[2].asset comes out as clips[2].asset.volume. No line is
    /// given, since the check sees values and not their places. Exceptions of other types pass
    /// through as they are, and Read still releases the handles.
    /// </summary>
    private void Loaded(Action check, string field)
    {
        try
        {
            check();
        }
        catch (TimelineDataException e)
        {
            throw Fail(string.IsNullOrEmpty(e.Field) ? field : $"{field}.{e.Field}", e.Problem, null, null, e);
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or ArgumentException)
        {
            throw Fail(field, PrefabNames.Reason(e), null, null, e);
        }
    }

    private AnimationCurve Curve(PrefabJsonNode node, string field, ClipCaps caps)
    {
        if ((caps & ClipCaps.Blending) == 0)
        {
            throw Error(node, field, "this kind of clip does not blend, so it has no mix curves");
        }

        if (node.Kind != PrefabJsonKind.Array || node.Items.Count == 0)
        {
            throw Error(node, field, $"expected a curve [[time, value], ...] with times from 0 to 1, found {node.Describe()}");
        }

        var keys = new Keyframe[node.Items.Count];
        for (var k = 0; k < keys.Length; k++)
        {
            var key = node.Items[k];
            if (key.Kind != PrefabJsonKind.Array || key.Items.Count != 2 || key.Items.Any(static n => n.Kind != PrefabJsonKind.Number))
            {
                throw Error(key, $"{field}[{k}]", $"expected a key [time, value], found {key.Describe()}");
            }

            var time = (float)key.Items[0].Number;
            var value = (float)key.Items[1].Number;
            // Written as a negated range so that NaN fails too. The comparison is made on floats,
            // so times such as 0.5 and 0.50000001 are equal and refused, and a value like 1e39
            // overflows to infinity and is refused. Keys need not reach 0 or 1, and values may
            // leave that range, as EvaluateWeight clamps the final weight.
            if (!(time >= 0f && time <= 1f) || (k > 0 && time <= keys[k - 1].Time) || !float.IsFinite(value))
            {
                throw Error(key, $"{field}[{k}]", "key times run from 0 to 1, each after the one before, with finite values");
            }

            keys[k] = new Keyframe(time, value);
        }

        // Authored keys are joined by straight lines, unlike the smooth default curves.
        return new AnimationCurve(keys, CurveInterpolation.Linear);
    }

    private ClipExtrapolation Extrapolation(PrefabJsonNode clip, string key, string at, ClipCaps caps)
    {
        if (clip.Find(key) is not { } given)
        {
            return ClipExtrapolation.None;
        }

        var name = Text(given.Value, $"{at}.{key}", "None or Hold");
        // TryParse alone would also take numbers such as "1" or "7"; the list of names limits the
        // text to the exact words.
        if (!Enum.TryParse<ClipExtrapolation>(name, out var value) || !ExtrapolationNames.Contains(name))
        {
            throw Error(given.Value, $"{at}.{key}", $"expected None or Hold, found \"{name}\"{PrefabNames.DidYouMean(name, ExtrapolationNames)}");
        }

        // Writing None is allowed for every kind, since it asks for nothing.
        if (value != ClipExtrapolation.None && (caps & ClipCaps.Extrapolation) == 0)
        {
            throw Error(given.Value, $"{at}.{key}", "this kind of clip does not hold its frames outside its range");
        }

        return value;
    }

    /// <summary>
    /// Reads an optional number that needs a capability. A clip kind without it may still write the
    /// value that changes nothing: an easeIn of 0 passes, 0.5 is refused. The fallback is returned
    /// unchecked and may differ from that value, as the -1 of the blends does.
    /// </summary>
    private double Capable(PrefabJsonNode clip, string key, string at, ClipCaps caps, ClipCaps needed, double fallback, Func<PrefabJsonNode, string, double> read)
    {
        if (clip.Find(key) is not { } given)
        {
            return fallback;
        }

        var value = read(given.Value, $"{at}.{key}");
        // Chosen by key name, so a new key whose harmless value is not 0 needs its own case here.
        var neutral = key == "timeScale" ? 1d : 0d;
        if (value != neutral && (caps & needed) == 0)
        {
            throw Error(given.Value, $"{at}.{key}", $"this kind of clip does not allow a {key} other than {neutral}");
        }

        return value;
    }

    private void RequireObject(PrefabJsonNode node, string at, string[] keys)
    {
        if (node.Kind != PrefabJsonKind.Object)
        {
            throw Error(node, at, $"expected an object, found {node.Describe()}");
        }

        // The error points at the offending key, not at the start of the object.
        foreach (var p in node.Properties)
        {
            if (!keys.Contains(p.Name))
            {
                throw ErrorAt(p.Offset, Join(at, p.Name), $"there is no key \"{p.Name}\" here{PrefabNames.Among("the keys", p.Name, keys)}");
            }
        }
    }

    /// <summary>
    /// A missing key has no place of its own, so the error points at the object that should hold
    /// it.
    /// </summary>
    private PrefabJsonNode Required(PrefabJsonNode node, string key, string at)
        => node.Find(key)?.Value ?? throw Error(node, Join(at, key), $"\"{key}\" is missing");

    /// <summary>
    /// Blank text is refused like a wrong type; accepted text is returned as written, without
    /// trimming.
    /// </summary>
    private string Text(PrefabJsonNode node, string field, string expected)
        => node.Kind == PrefabJsonKind.String && !string.IsNullOrWhiteSpace(node.Text) ? node.Text : throw Error(node, field, $"expected {expected}, found {node.Describe()}");

    private bool Bool(PrefabJsonNode node, string field)
        => node.Kind == PrefabJsonKind.Bool ? node.Bool : throw Error(node, field, $"expected true or false, found {node.Describe()}");

    /// <summary>
    /// Also passed to Capable as its reading function, as is Positive, so both keep the same
    /// signature.
    /// </summary>
    private double NonNegative(PrefabJsonNode node, string field)
        => node.Kind == PrefabJsonKind.Number && node.Number >= 0d && double.IsFinite(node.Number) ? node.Number : throw Error(node, field, $"expected a number of seconds, 0 or more, found {node.Describe()}");

    /// <summary>
    /// Keeps out clips of zero length and time scales that stop or reverse local time.
    /// </summary>
    private double Positive(PrefabJsonNode node, string field)
        => node.Kind == PrefabJsonKind.Number && node.Number > 0d && double.IsFinite(node.Number) ? node.Number : throw Error(node, field, $"expected a number above 0, found {node.Describe()}");

    /// <summary>
    /// The root's path is empty, and its keys must not begin with a dot.
    /// </summary>
    private static string Join(string at, string key) => at.Length == 0 ? key : $"{at}.{key}";

    private AssetFormatException Error(PrefabJsonNode node, string field, string problem) => ErrorAt(node.Start, field, problem);

    private AssetFormatException ErrorAt(int offset, string field, string problem)
    {
        var (line, position) = _document.Locate(offset);
        return Fail(field, problem, line, position, null);
    }

    /// <summary>
    /// Builds messages such as: track 'Door', field 'clips[1].start': followed by the problem. An
    /// empty track or field is left out, and line and position are null where the place is not
    /// known.
    /// </summary>
    private AssetFormatException Fail(string field, string problem, int? line, int? position, Exception? inner)
    {
        var where = _track.Length == 0 ? string.Empty : $"track '{_track}', ";
        var what = field.Length == 0 ? string.Empty : $"field '{field}': ";
        return new AssetFormatException(_address, _file, $"{where}{what}{problem}", line, position, inner);
    }
}

/*
 * Turns route assets into SceneRoute objects, refusing an asset that breaks a rule instead of
 * repairing it. Load and LoadAsync first look in the shared _loaded dictionary; on a miss they
 * read the asset, and Remember has a Builder make the route before storing it. The Builder walks
 * the data recursively, from route to container to inner route to scene slot, carrying a dotted
 * path so that an error can point at the bad value. The first broken rule throws
 * SceneRouteDataException, and since storing comes last, a failed address leaves no entry behind.
 */
using App.Chapters;
using App.Systems.Audio;
using App.Towns;
using kexo.BGM;
using Melkora;
using Platform.Assets;
using Platform.Engine;

namespace App.Systems.SceneRoutes.Data;

/// <summary>
/// Loads route assets by address and checks them against the game's scenes and enumerations. Each address gives one route
/// object for the life of the loader, since the router tells routes apart by reference.
/// </summary>
public sealed class SceneRouteLoader
{
    private readonly AssetDatabase _assets;
    private readonly SceneRegistry _scenes;
    /// <summary>
    /// Keyed by exact address, so two ids that share an asset, such as Initial and SplashScreen,
    /// get the same route object. The dictionary has no lock, so calls must not overlap on
    /// different threads.
    /// </summary>
    private readonly Dictionary<string, SceneRoute> _loaded = new(StringComparer.Ordinal);

    public SceneRouteLoader(AssetDatabase assets, SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(scenes);
        _assets = assets;
        _scenes = scenes;
        // Hands the asset database the JSON contracts for SceneRouteData before this loader makes
        // its first request.
        assets.AddJsonTypeInfoResolver(SceneRouteJsonContext.Default);
    }

    /// <summary>Loads at once; for installers, which run synchronously.</summary>
    public SceneRoute Load(string address)
    {
        if (_loaded.TryGetValue(address, out var known))
        {
            return known;
        }

        // The handle is released on leaving the method, after Remember has finished reading the
        // asset.
        using var handle = _assets.Load<SceneRouteData>(address);
        return Remember(address, handle.Asset);
    }

    public async Task<SceneRoute> LoadAsync(string address, CancellationToken cancellationToken)
    {
        if (_loaded.TryGetValue(address, out var known))
        {
            return known;
        }

        using var handle = await _assets.LoadAsync<SceneRouteData>(address, cancellationToken);
        // Another call may have stored this address during the await, so look again. Taking the
        // first route keeps references equal for both callers; going straight to Remember would
        // make Dictionary.Add throw on the duplicate key.
        return _loaded.TryGetValue(address, out var first) ? first : Remember(address, handle.Asset);
    }

    /// <summary>
    /// Callers must have checked that the address is not stored yet, because Add throws on a
    /// duplicate.
    /// </summary>
    private SceneRoute Remember(string address, SceneRouteData data)
    {
        // The name is what follows the last slash: "routes/Hiroba" gives "Hiroba". Without a slash
        // LastIndexOf returns -1, the slice starts at 0 and the whole address is the name.
        var name = address[(address.LastIndexOf('/') + 1)..];
        var route = new Builder(address, _scenes).Route(data, name, path: null);
        _loaded.Add(address, route);
        return route;
    }

    /// <summary>Turns one asset into its routes; every error names the asset and the path to the bad value.</summary>
    private sealed class Builder
    {
        private readonly string _address;
        private readonly SceneRegistry _scenes;

        public Builder(string address, SceneRegistry scenes)
        {
            _address = address;
            _scenes = scenes;
        }

        /// <summary>
        /// A null path means the asset's root. Containers and inner routes come back here through
        /// Inner, with the path of their own field.
        /// </summary>
        public SceneRoute Route(SceneRouteData? data, string name, string? path)
        {
            if (data is null)
            {
                throw Invalid(path, "a route is required here");
            }

            switch (data.Kind)
            {
                case SceneRouteKind.Route:
                    return Plain(data, name, path);
                case SceneRouteKind.Hiroba:
                    // Only runs before anything is built, so a misplaced field is reported ahead
                    // of a missing one. It takes C# property names, while At takes the JSON
                    // spelling.
                    Only(data, path, nameof(data.CommonSceneRouteContainer), nameof(data.FreeTalkDeviceSceneFields));
                    return new HirobaSceneRoute(name, Container(data.CommonSceneRouteContainer, name, At(path, "commonSceneRouteContainer")), FreeTalk(data, path));
                case SceneRouteKind.Tailor:
                    Only(data, path, nameof(data.CommonSceneRouteContainer), nameof(data.FreeTalkDeviceSceneFields));
                    return new TailorSceneRoute(name, Container(data.CommonSceneRouteContainer, name, At(path, "commonSceneRouteContainer")), FreeTalk(data, path));
                case SceneRouteKind.Shigai:
                    Only(data, path, nameof(data.CommonSceneRouteContainer), nameof(data.FreeTalkDeviceSceneFields), nameof(data.EventEncountSceneField));
                    // The encounter scene is optional: absent gives null, but once written it must
                    // name a registered scene.
                    return new ShigaiSceneRoute(
                        name,
                        Container(data.CommonSceneRouteContainer, name, At(path, "commonSceneRouteContainer")),
                        FreeTalk(data, path),
                        data.EventEncountSceneField is null ? null : Field(data.EventEncountSceneField, At(path, "eventEncountSceneField")));
                case SceneRouteKind.Zevivariv:
                    Only(data, path, nameof(data.BeforeOpenSceneRouteContainer), nameof(data.AfterOpenSceneRouteContainer), nameof(data.FreeTalkDeviceSceneFields));
                    return new ZevivarivSceneRoute(
                        name,
                        Container(data.BeforeOpenSceneRouteContainer, name, At(path, "beforeOpenSceneRouteContainer")),
                        Container(data.AfterOpenSceneRouteContainer, name, At(path, "afterOpenSceneRouteContainer")),
                        FreeTalk(data, path));
                case SceneRouteKind.Uraroji:
                    Only(
                        data,
                        path,
                        nameof(data.BeforeVonnelOpenRouteContainer),
                        nameof(data.AfterVonnelOpenRouteContainer),
                        nameof(data.BeforeVonnelOpenAndDlcRouteContainer),
                        nameof(data.AfterVonnelOpenAndDlcRouteContainer),
                        nameof(data.FreeTalkDeviceSceneFields));
                    // The four containers share one type, so swapping two arguments would compile
                    // and pick the wrong routes; keep them in the constructor's order.
                    return new UrarojiSceneRoute(
                        name,
                        Container(data.BeforeVonnelOpenRouteContainer, name, At(path, "beforeVonnelOpenRouteContainer")),
                        Container(data.AfterVonnelOpenRouteContainer, name, At(path, "afterVonnelOpenRouteContainer")),
                        Container(data.BeforeVonnelOpenAndDlcRouteContainer, name, At(path, "beforeVonnelOpenAndDlcRouteContainer")),
                        Container(data.AfterVonnelOpenAndDlcRouteContainer, name, At(path, "afterVonnelOpenAndDlcRouteContainer")),
                        FreeTalk(data, path));
                case SceneRouteKind.UrarojiPlayable:
                    Only(data, path, nameof(data.BeforeVonnelOpenRoute), nameof(data.AfterVonnelOpenRoute));
                    return new UrarojiPlayableSceneRoute(
                        name,
                        Inner(data.BeforeVonnelOpenRoute, name, At(path, "beforeVonnelOpenRoute")),
                        Inner(data.AfterVonnelOpenRoute, name, At(path, "afterVonnelOpenRoute")));
                case SceneRouteKind.BattleTrainingStage:
                    Only(data, path, nameof(data.CommonSceneRouteContainer));
                    return new BattleTrainingStageRoute(name, Container(data.CommonSceneRouteContainer, name, At(path, "commonSceneRouteContainer")));
                default:
                    // Reached by a number outside the enumeration: 99 gives "99 is not a route
                    // kind" at the path of "kind".
                    throw Invalid(At(path, "kind"), $"{(int)data.Kind} is not a route kind");
            }
        }

        /// <summary>
        /// Type and the main and active scene slots are required. Other absent values fall back to
        /// false, an empty array or the zero cue.
        /// </summary>
        private SceneRoute Plain(SceneRouteData data, string name, string? path)
        {
            Only(data, path, PlainFields);
            var type = data.Type ?? throw Invalid(At(path, "type"), "a route needs its kind (a SceneRouteType number)");
            Defined(type, At(path, "type"));
            // A missing cue becomes the enumeration's zero value and is then checked like a
            // written one, even when the route does not ask for music.
            var bgmCue = data.BgmCue ?? default;
            Defined(bgmCue, At(path, "bgmCue"));
            var lines = data.ChapterTermBGMCues ?? [];
            for (var i = 0; i < lines.Length; i++)
            {
                // The index goes into the path, so a bad third line is reported at
                // chapterTermBGMCues[2].bgmCue.
                Defined(lines[i].BgmCue, At(path, $"chapterTermBGMCues[{i}].bgmCue"));
            }

            var cueSheets = data.RequireCueSheets ?? [];
            for (var i = 0; i < cueSheets.Length; i++)
            {
                Defined(cueSheets[i], At(path, $"requireCueSheets[{i}]"));
            }

            var subs = data.SubSceneFieldsInfos ?? [];
            // The slots are checked while the initializer runs, and ToArray forces the lazy
            // Select, so a bad sub-scene fails here and not when the route is entered. The chapter
            // lines are rebuilt to replace missing term lists with empty ones.
            return new SceneRoute(name)
            {
                Type = type,
                MainSceneFieldInfo = Info(data.MainSceneFieldInfo, At(path, "mainSceneFieldInfo")),
                SubSceneFieldsInfos = subs.Select((info, i) => Info(info, At(path, $"subSceneFieldsInfos[{i}]"))).ToArray(),
                ActiveSceneFieldInfo = Info(data.ActiveSceneFieldInfo, At(path, "activeSceneFieldInfo")),
                IsRequestPlayBGM = data.IsRequestPlayBGM ?? false,
                BgmCue = bgmCue,
                HasChapterTermBGMCue = data.HasChapterTermBGMCue ?? false,
                ChapterTermBGMCues = lines.Select(line => new ChapterTermBGMCue(line.ChapterTerms ?? [], line.BgmCue, line.IsRequestStopBgm)).ToArray(),
                IsRequestStopBGM = data.IsRequestStopBGM ?? false,
                RequireCueSheets = cueSheets,
            };
        }

        /// <summary>
        /// The name joins owner and path, for example
        /// "Hiroba/commonSceneRouteContainer.noonSceneRoute", which tells apart the inner routes of
        /// one asset.
        /// </summary>
        private SceneRoute Inner(SceneRouteData? data, string owner, string path)
        {
            var route = Route(data, owner + "/" + path, path);
            // Compares the exact type, because composite routes are SceneRoutes too and an "is"
            // test would let them through. The nested route is built first, so an error inside it
            // is reported before this one.
            return route.GetType() == typeof(SceneRoute) ? route : throw Invalid(path, "an inner route is a plain route (kind \"Route\")");
        }

        /// <summary>
        /// The owner is the composite's name and is passed on unchanged, since the path already
        /// includes the container.
        /// </summary>
        private TownSceneRouteContainer Container(TownSceneRouteContainerData? data, string owner, string path)
        {
            if (data is null)
            {
                throw Invalid(path, "a route container is required here");
            }

            return new TownSceneRouteContainer(
                Inner(data.NoonSceneRoute, owner, At(path, "noonSceneRoute")),
                Inner(data.NightSceneRoute, owner, At(path, "nightSceneRoute")),
                Inner(data.MidNightSceneRoute, owner, At(path, "midNightSceneRoute")),
                Inner(data.RainySceneRoute, owner, At(path, "rainySceneRoute")));
        }

        /// <summary>
        /// A missing list stays null, as the null-conditional skips the whole chain including
        /// ToArray. FreeTalkTownSceneRoute then adds no scene, which is also the outcome of an
        /// empty list.
        /// </summary>
        private LimitedDeviceSceneField[]? FreeTalk(SceneRouteData data, string? path)
            => data.FreeTalkDeviceSceneFields?.Select((entry, i) =>
            {
                var at = At(path, $"freeTalkDeviceSceneFields[{i}]");
                if (entry is null)
                {
                    throw Invalid(at, "a free-talk entry is required here");
                }

                // Missing terms become an empty list, which matters only with limits on: the entry
                // then fits no chapter.
                return new LimitedDeviceSceneField(Info(entry.DeviceSceneFieldInfo, At(at, "deviceSceneFieldInfo")), entry.HasChapterTermLimits, entry.ChapterTerms ?? []);
            }).ToArray();

        // Each slot must name a scene on the path the device choice can take, so no route ever asks for a missing scene.
        private DeviceSceneFieldInfo Info(DeviceSceneFieldInfoData? data, string path)
        {
            if (data is null)
            {
                throw Invalid(path, "a scene slot is required here");
            }

            // Each check depends on its own flag. With both flags set, the addressable and the
            // quest1 scenes are required and the common one is not; with neither, only the common
            // scene is.
            if (data.UseAddressableLoad && data.AddressableSceneField is null)
            {
                throw Invalid(At(path, "addressableSceneField"), "useAddressableLoad is set, so the addressable scene is required");
            }

            if (!data.UseAddressableLoad && data.CommonSceneField is null)
            {
                throw Invalid(At(path, "commonSceneField"), "the common scene is required");
            }

            if (data.IsUseDetailedSceneField && data.Quest1SceneField is null)
            {
                throw Invalid(At(path, "quest1SceneField"), "isUseDetailedSceneField is set, so the first-generation headset's scene is required");
            }

            // A scene that the flags do not require is still checked when present, so a misspelt
            // spare name fails the load as well.
            return new DeviceSceneFieldInfo
            {
                IsUseDetailedSceneField = data.IsUseDetailedSceneField,
                UseAddressableLoad = data.UseAddressableLoad,
                CommonSceneField = data.CommonSceneField is null ? null : Field(data.CommonSceneField, At(path, "commonSceneField")),
                Quest1SceneField = data.Quest1SceneField is null ? null : Field(data.Quest1SceneField, At(path, "quest1SceneField")),
                AddressableSceneField = data.AddressableSceneField is null ? null : Addressable(data.AddressableSceneField, At(path, "addressableSceneField")),
            };
        }

        private SceneField Field(SceneFieldData data, string path)
        {
            if (string.IsNullOrWhiteSpace(data.Scene))
            {
                throw Invalid(path, "the scene's name is required");
            }

            // The same lookup serves names here and addresses in Addressable, so the entry found
            // is compared with the text again to make sure it matched by name. The comparison is
            // case-sensitive.
            if (!_scenes.TryGet(data.Scene, out var registration) || registration.Name != data.Scene)
            {
                throw Invalid(path, $"no scene named '{data.Scene}' is registered (registered: {string.Join(", ", _scenes.All.Select(s => s.Name))})");
            }

            // The build index comes from the registry, so assets need not carry it.
            return new SceneField(registration.BuildIndex, registration.Name);
        }

        private AddressableSceneField Addressable(AddressableSceneFieldData data, string path)
        {
            if (string.IsNullOrWhiteSpace(data.Address))
            {
                throw Invalid(path, "the scene's address is required");
            }

            // Mirrors the check in Field, but the match has to be on the registration's address.
            if (!_scenes.TryGet(data.Address, out var registration) || registration.Address != data.Address)
            {
                throw Invalid(path, $"no scene is registered with address '{data.Address}'");
            }

            // Here the index is taken from the asset and not from the registration, unlike in
            // Field.
            return new AddressableSceneField(new AssetReferenceScene(data.Address), data.AddressableSceneBuildIndex);
        }

        private void Defined<TEnum>(TEnum value, string path)
            where TEnum : struct, Enum
        {
            // Needed because JSON numbers convert to an enumeration without a range check, so an
            // undefined value would otherwise reach the route. The message shows the raw number,
            // as such a value has no name.
            if (!Enum.IsDefined(value))
            {
                throw Invalid(path, $"{Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)} is not a {typeof(TEnum).Name}");
            }
        }

        // A field that belongs to another kind of route is a mistake in the asset, not something to ignore.
        private void Only(SceneRouteData data, string? path, params string[] allowed)
        {
            // Stops at the first field that is present but not allowed. A Tailor route with
            // "bgmCue" fails at that path, while one with "bgmCue": null passes, since null counts
            // as absent.
            foreach (var (field, present) in Present(data))
            {
                if (present && !allowed.Contains(field))
                {
                    throw Invalid(At(path, JsonName(field)), $"a route of kind \"{data.Kind}\" has no such field");
                }
            }
        }

        /// <summary>
        /// A new plain-route field has to be listed both here and in Present. Listed only in
        /// Present, it would be refused on plain routes; listed only here, it would go unnoticed on
        /// composites.
        /// </summary>
        private static readonly string[] PlainFields =
        [
            nameof(SceneRouteData.Type), nameof(SceneRouteData.MainSceneFieldInfo), nameof(SceneRouteData.SubSceneFieldsInfos),
            nameof(SceneRouteData.ActiveSceneFieldInfo), nameof(SceneRouteData.IsRequestPlayBGM), nameof(SceneRouteData.BgmCue),
            nameof(SceneRouteData.HasChapterTermBGMCue), nameof(SceneRouteData.ChapterTermBGMCues), nameof(SceneRouteData.IsRequestStopBGM),
            nameof(SceneRouteData.RequireCueSheets),
        ];

        /// <summary>
        /// Lists the optional fields by hand, so a property added to SceneRouteData is outside
        /// Only's check until it is added here. Kind is left out because every route may have it.
        /// </summary>
        private static IEnumerable<(string Field, bool Present)> Present(SceneRouteData d) =>
        [
            (nameof(d.Type), d.Type is not null), (nameof(d.MainSceneFieldInfo), d.MainSceneFieldInfo is not null),
            (nameof(d.SubSceneFieldsInfos), d.SubSceneFieldsInfos is not null), (nameof(d.ActiveSceneFieldInfo), d.ActiveSceneFieldInfo is not null),
            (nameof(d.IsRequestPlayBGM), d.IsRequestPlayBGM is not null), (nameof(d.BgmCue), d.BgmCue is not null),
            (nameof(d.HasChapterTermBGMCue), d.HasChapterTermBGMCue is not null), (nameof(d.ChapterTermBGMCues), d.ChapterTermBGMCues is not null),
            (nameof(d.IsRequestStopBGM), d.IsRequestStopBGM is not null), (nameof(d.RequireCueSheets), d.RequireCueSheets is not null),
            (nameof(d.CommonSceneRouteContainer), d.CommonSceneRouteContainer is not null),
            (nameof(d.BeforeOpenSceneRouteContainer), d.BeforeOpenSceneRouteContainer is not null),
            (nameof(d.AfterOpenSceneRouteContainer), d.AfterOpenSceneRouteContainer is not null),
            (nameof(d.BeforeVonnelOpenRouteContainer), d.BeforeVonnelOpenRouteContainer is not null),
            (nameof(d.AfterVonnelOpenRouteContainer), d.AfterVonnelOpenRouteContainer is not null),
            (nameof(d.BeforeVonnelOpenAndDlcRouteContainer), d.BeforeVonnelOpenAndDlcRouteContainer is not null),
            (nameof(d.AfterVonnelOpenAndDlcRouteContainer), d.AfterVonnelOpenAndDlcRouteContainer is not null),
            (nameof(d.BeforeVonnelOpenRoute), d.BeforeVonnelOpenRoute is not null), (nameof(d.AfterVonnelOpenRoute), d.AfterVonnelOpenRoute is not null),
            (nameof(d.FreeTalkDeviceSceneFields), d.FreeTalkDeviceSceneFields is not null),
            (nameof(d.EventEncountSceneField), d.EventEncountSceneField is not null),
        ];

        // The authored spelling: the property's name with a lower-case first letter, as the contracts map it.
        private static string JsonName(string property) => char.ToLowerInvariant(property[0]) + property[1..];

        /// <summary>
        /// At the root the field stands alone, as in "type"; below it, a dot joins them, as in
        /// "commonSceneRouteContainer.noonSceneRoute".
        /// </summary>
        private static string At(string? path, string field) => path is null ? field : path + "." + field;

        /// <summary>
        /// Returns the exception without throwing it, so callers can write "throw Invalid(...)"
        /// inside ?? and conditional expressions.
        /// </summary>
        private SceneRouteDataException Invalid(string? path, string reason) => new(_address, path, reason);
    }
}

/// <summary>A route asset that does not describe a route the game can enter.</summary>
public sealed class SceneRouteDataException : Exception, Platform.Hosting.IExplainedFailure
{
    /// <summary>
    /// The final full stop is added here, so reasons are passed without one. With no path, the
    /// message speaks of the asset as a whole.
    /// </summary>
    public SceneRouteDataException(string address, string? path, string reason)
        : base(path is null ? $"Scene route asset '{address}' is invalid: {reason}." : $"Scene route asset '{address}' is invalid at {path}: {reason}.")
    {
        Address = address;
        Path = path;
    }

    public string Address { get; }

    /// <summary>
    /// Dotted JSON path to the bad value, or null when the asset's root is at fault.
    /// </summary>
    public string? Path { get; }

    public string Advice => Platform.Hosting.FailureReport.ReinstallAdvice;

    /// <summary>
    /// Another try would read the same asset and fail the same check.
    /// </summary>
    public bool CanRetry => false;
}

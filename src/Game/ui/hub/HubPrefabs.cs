/*
 * Ties each hub screen's resource path to the method that builds its template. Register must run
 * on a registry before these screens can be loaded from it by path. A new hub screen needs its own
 * line here.
 */
using Tamborin.Engine;
using Tamborin.UI.Confirm;
using Tamborin.UI.Fixing;
using Tamborin.UI.GM;
using Tamborin.UI.NotEnough;
using Tamborin.UI.Profile;
using Tamborin.UI.Rank;
using Tamborin.UI.Settings;
using Tamborin.UI.SongList;

namespace Tamborin.UI.Hub;

/// <summary>Registers the hub's screen templates: hub, pages, pop-ups and the developer console.</summary>
public static class HubPrefabs
{
    public static void Register(ResourceRegistry resources)
    {
        // Fails before the first registration, so a null argument leaves nothing half done.
        ArgumentNullException.ThrowIfNull(resources);
        // Build is passed as a delegate and not called here. Path and Build must come from the
        // same class, or a path would yield another screen's template.
        resources.RegisterPrefab(PivotUIPrefab.Path, PivotUIPrefab.Build);
        resources.RegisterPrefab(FixingUIPrefab.Path, FixingUIPrefab.Build);
        resources.RegisterPrefab(SongListUIPrefab.Path, SongListUIPrefab.Build);
        resources.RegisterPrefab(NotEnoughUIPrefab.Path, NotEnoughUIPrefab.Build);
        resources.RegisterPrefab(SettingsUIPrefab.Path, SettingsUIPrefab.Build);
        resources.RegisterPrefab(ConfirmUIPrefab.Path, ConfirmUIPrefab.Build);
        resources.RegisterPrefab(UserHeadUIPrefab.Path, UserHeadUIPrefab.Build);
        resources.RegisterPrefab(RankUIPrefab.Path, RankUIPrefab.Build);
        resources.RegisterPrefab(RankGuideUIPrefab.Path, RankGuideUIPrefab.Build);
        resources.RegisterPrefab(GMUIPrefab.Path, GMUIPrefab.Build);
    }
}

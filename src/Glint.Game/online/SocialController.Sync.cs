/*
 * Exchanges progress with the backend and places friends on the map. When LoadingShown is set,
 * ParseDataInit downloads the economy fields, then the level results, and the latter step goes on
 * to GetMapData; otherwise GetMapData runs alone. Downloads land in UserData, from where
 * GetMapData hands them to UserUpdatedData, and failures raise isSomthingWrong. In the other
 * direction, the Send methods upload single values if the local record belongs to the signed-in
 * player, and SaveScore reports its progress through completedHits.
 */
using System.Collections;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Online;

public sealed partial class SocialController
{
    /// <summary>
    /// The steps run strictly in turn, because GetMapData, reached at the end of GetUserLevelStars,
    /// consumes what both downloads stored.
    /// </summary>
    private IEnumerator ParseDataInit()
    {
        if (LoadingShown)
        {
            _getUserData = StartCoroutine(GetUserData());
            yield return _getUserData;
            _getUserLevelStars = StartCoroutine(GetUserLevelStars());
            yield return _getUserLevelStars;
        }
        else
        {
            _getMapData = StartCoroutine(GetMapData());
            yield return _getMapData;
        }
    }

    /// <summary>
    /// The columns copied from a playerdata row. One the row lacks is left out of the dictionary
    /// rather than stored empty.
    /// </summary>
    private static readonly string[] EconomyFields =
        { "Boost_0", "Boost_1", "Boost_2", "Boost_3", "Boost_4", "Boost_5", "Boost_6", "Boost_7", "Gems_", "Lifes_", "Tickets_", "UserLevels_" };

    private IEnumerator GetUserData()
    {
        // The handler runs on another thread: it fills this world's download, not the statics of its own thread.
        var data = UserData.Current;
        // Emptied before the query, so a failed download cannot leave an earlier player's values
        // behind.
        data.Boosters = new Dictionary<string, string>();
        var user = Backend.CurrentUser;
        if (user == null) { isSomthingWrong = true; yield break; }
        bool done = false, handled = false;
        Backend.Find(Backend.Query("playerdata").WhereEqualTo("userid", user)).OnCompleted(op =>
        {
            // A query that succeeds without finding a row is no failure: done is set and Boosters
            // stays empty.
            if (op.Error == null && op.Result is { Count: > 0 } found)
            {
                var copy = new Dictionary<string, string>();
                foreach (var f in EconomyFields)
                    if (found[0].GetString(f) is { } v) copy[f] = v;
                // The dictionary is filled aside and assigned whole, so the game thread does not
                // meet a half-filled one.
                data.Boosters = copy;
                done = true;
            }
            else if (op.Error == null) done = true;
            // Set after an error as well, since the waiting loop would otherwise not end; done
            // then remains false and marks the failure.
            handled = true;
        });
        while (!handled && !done) yield return null;
        if (!(handled && done)) isSomthingWrong = true;
    }

    private IEnumerator GetUserLevelStars()
    {
        var data = UserData.Current;
        var user = Backend.CurrentUser;
        if (user == null) { isSomthingWrong = true; yield break; }
        bool done = false, handled = false;
        Backend.Find(Backend.Query("FBUserScore").WhereEqualTo("userid", user).OrderBy("level")).OnCompleted(op =>
        {
            if (op.Error == null && op.Result is { } found)
            {
                var stars = new Dictionary<int, int>();
                var scores = new Dictionary<int, int>();
                foreach (var o in found)
                {
                    // Rows whose level is absent, below 1 or too large for an int are skipped.
                    if (o.GetLong("level") is not { } level || level < 1 || level > int.MaxValue) continue;
                    int n = (int)level;
                    // The first row of a level wins. The query sorts by level only, so it does not
                    // decide which of two duplicates comes first.
                    if (stars.ContainsKey(n)) continue;
                    stars[n] = Clamp(o.GetLong("stars"));
                    scores[n] = Clamp(o.GetLong("score"));
                }
                data.Stars = stars;
                data.Scores = scores;
                done = true;
            }
            handled = true;
        });
        while (!handled && !done) yield return null;
        // The map step follows only a successful download with the network still reachable;
        // otherwise the chain ends here with the error flag raised.
        if (done && handled && Services.NetworkReachable)
        {
            _getMapData = StartCoroutine(GetMapData());
            yield return _getMapData;
        }
        else isSomthingWrong = true;
    }

    /// <summary>
    /// Absent and negative values become 0, and 3000000000 becomes 2147483647.
    /// </summary>
    private static int Clamp(long? v) => v is { } x ? (int)Math.Clamp(x, 0, int.MaxValue) : 0;

    /// <summary>
    /// Waits for the friends list, rebuilds the avatars, and then, if LoadingShown is set, hands
    /// the downloaded data over and closes the loading image.
    /// </summary>
    private IEnumerator GetMapData()
    {
        // The friends list may still be on its way from the sign-in.
        var friendsLoader = FacebookManager.THIS;
        while (friendsLoader != null && friendsLoader.FriendsLoading) yield return null;
        if (Friends.Count > 0)
        {
            string pattern = FriendsPattern();
            // Old avatars go before the query, so repeated runs do not stack duplicates; after a
            // failed query none are put back.
            RemoveMapAvatars(friendsOnMapList);
            var query = Backend.Find(Backend.Query("playerdata").WhereMatches("fbid", pattern));
            yield return query.Wait();
            if (query.Error == null && query.Result is { } found)
            {
                foreach (var o in found)
                {
                    string playerId = o.GetString("fbid") ?? "";
                    if (playerId.Length == 0) continue;
                    // The pattern also matches the player's own row, whose avatar Place keeps off
                    // the map.
                    LoadFriedsMapData(ParseLevel(o.GetString("UserLevels_"), playerId), playerId);
                }
            }
        }
        // Without LoadingShown, ParseDataInit downloaded no boosters or levels, so there is
        // nothing to hand over.
        if (!LoadingShown)
        {
            UserUpdatedData.Instance?.UpdateDataOnFbLogin();
            yield break;
        }
        var data = UserUpdatedData.Instance;
        if (data != null)
        {
            // The server's values are handed over before UpdateDataOnFbLogin starts, so that it
            // works on a record that has received them.
            data.GetBoosterdataFromServer(UserData.boosters);
            data.GetLeveldataFromServer(UserData.levelStars, UserData.levelScores);
        }
        Store.SetInt("OnfirstLogin", 1);
        Store.Save();
        UISettingsMap.instance?.FacebookInteractions();
        data?.UpdateDataOnFbLogin();
        while (data != null && data.dataUpdated) yield return null;
        // The board is refreshed only after dataUpdated has dropped, and only if the pre-play menu
        // is open.
        if (LevelManager.THIS?.IsShown("MenuPlay") == true) LeadboardManager.Instance?.ShowLeaderBoard();
        loadingImage?.SetActive(false);
    }

    /// <summary>
    /// "7" gives 7, while "-1", "abc" and null give 0, the level that Place treats as off the map.
    /// </summary>
    private static int ParseLevel(string? text, string playerId)
    {
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) && v >= 0) return v;
        Log.Warning($"playerdata of {playerId}: \"UserLevels_\" is not a level ({text ?? "absent"}); placed off the map");
        return 0;
    }

    /// <summary>The player's own id first, then each friend's, joined with "|".</summary>
    public string FriendsPattern()
    {
        var ids = new List<string> { Social.CurrentAccessToken?.UserId ?? "" };
        // Entries without a non-empty string id are passed over. Own id 10 with friends 20 and 30
        // gives "10|20|30".
        foreach (var f in Friends)
            if (f.TryGetValue("id", out var id) && id is string s && s.Length > 0) ids.Add(s);
        return string.Join("|", ids);
    }

    /// <summary>Whether the record on this device is the signed-in player's own: only then may it reach their cloud copy.</summary>
    public bool OwnRecord => Social.CurrentAccessToken is { } t && Store.GetString("FBUserID") == t.UserId;

    public void SendUserBoostData(string key, string value)
    {
        if (!Social.IsLoggedIn || Backend.CurrentUser == null) return;
        // After a change of account the device may still hold another player's record, which must
        // not overwrite this player's cloud copy.
        if (!OwnRecord) { Log.Warning($"\"{key}\" not sent: the record on this device is not the signed-in player's"); return; }
        StartCoroutine(saveUserData(key, value));
    }

    /// <summary>
    /// Writes the one field into each row found for the user; it creates no row when there is none.
    /// </summary>
    private IEnumerator saveUserData(string key, string value)
    {
        var user = Backend.CurrentUser;
        if (user == null) yield break;
        var query = Backend.Find(Backend.Query("playerdata").WhereEqualTo("userid", user));
        yield return query.Wait();
        // A failed echo is not retried; the next sign-in uploads everything again.
        if (query.Error != null || query.Result == null) yield break;
        foreach (var o in query.Result)
        {
            o[key] = value;
            o.SaveAsync();
        }
    }

    public void SendUserLevelData(int level, int score, int stars)
    {
        if (!Social.IsLoggedIn || Backend.CurrentUser == null) return;
        if (!OwnRecord) { Log.Warning($"level {level} not sent: the record on this device is not the signed-in player's"); return; }
        StartCoroutine(SaveScore(level, score, stars));
    }

    private IEnumerator SaveScore(int level, int score, int stars)
    {
        if (!Social.IsLoggedIn) yield break;
        // A non-zero status skips the upload but still counts as finished, so that the running
        // total moves on.
        if (Store.GetInt("LevelParseStatus_" + level) != 0)
        {
            UploadFinished();
            yield break;
        }
        var user = Backend.CurrentUser;
        if (user == null) yield break;
        var query = Backend.Find(Backend.Query("FBUserScore").WhereEqualTo("userid", user).WhereEqualTo("level", level));
        yield return query.Wait();
        if (query.Error == null && query.Result is { } found)
        {
            if (found.Count > 0)
            {
                // The cloud keeps the higher of its own and the device's, score and stars each.
                foreach (var o in found)
                {
                    long had = o.GetLong("score") ?? 0, hadStars = o.GetLong("stars") ?? 0;
                    // Score and stars are compared separately. With 500 points and 2 stars in the
                    // cloud against 450 and 3 here, only the stars are written, leaving 500 and 3.
                    if (had >= score && hadStars >= stars) continue;
                    if (had < score) o["score"] = score;
                    if (hadStars < stars) o["stars"] = stars;
                    o.SaveAsync();
                }
            }
            else
            {
                var o = Backend.Create("FBUserScore");
                o["userid"] = user;
                o["score"] = score;
                o["level"] = level;
                o["stars"] = stars;
                // LeadboardManager finds scores by this field, so a row without it would be
                // missing from friends' boards.
                o["fbID"] = Social.CurrentAccessToken?.UserId ?? "";
                o.SaveAsync();
            }
        }
        // Reached after a failed query too. Saves are not awaited, so this counts finished
        // attempts, not confirmed writes.
        UploadFinished();
    }

    /// <summary>
    /// Passes the new total to UserUpdatedData; the counter is static and shared by all SaveScore
    /// runs.
    /// </summary>
    private static void UploadFinished()
    {
        completedHits++;
        UserUpdatedData.Instance?.SendSplitData(completedHits);
    }
}

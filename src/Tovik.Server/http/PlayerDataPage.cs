/*
 * Builds the complete HTML documents that PlayerDataHandler sends for a data link, as plain
 * strings with no template or script. Each public method writes one body and hands it to Page,
 * which wraps it in the shared head, style and heading; Held and Deleted first render their counts
 * through Table. Page encodes the title but inserts the body as markup, so a body must encode its
 * own variable text.
 */
using System.Net;
using System.Text;
using Tovik.Server.Rules;
using Tovik.Server.Storage;

namespace Tovik.Server.Http;

/// <summary>The plain pages of the data-deletion flow: what is held and a form to delete it, the counts deleted, or why the link no longer works.</summary>
public static class PlayerDataPage
{
    /// <summary>
    /// Keys must match the kind names from PlayerDataCounts.ByKind: Table indexes this directly, so
    /// a kind without an entry throws KeyNotFoundException and no page is produced.
    /// </summary>
    private static readonly Dictionary<string, string> _labels = new()
    {
        ["profile"] = "Profile (coins, scores, equipment)",
        ["items"] = "Owned items",
        ["sessions"] = "Sign-in sessions",
        ["settlements"] = "Settled runs",
        ["daily_achievements"] = "Daily achievements",
        ["games_services_account"] = "Games-services account",
        ["achievement_unlocks"] = "Achievement progress and unlocks",
        ["leaderboard_entries"] = "Leaderboard entries",
        ["offline_changes"] = "Changes made offline and sent later",
        ["replays"] = "Recorded runs sent for the leaderboard",
    };

    /// <summary>
    /// The handler calls this only for a live code. Posting to "data" drops the page's query
    /// string, so the code travels in the hidden field named "code", which DeleteFromPageAsync
    /// reads back from the form.
    /// </summary>
    public static string Held(string code, PlayerDataCounts held) => Page(
        "Your data on the Pelloria server",
        "<p>This is everything the game server holds on you.</p>" + Table("held", held)
        // Relative, so the form posts back through the same proxy path the page came from (PUBLIC_URL may carry one).
        + "<form method=\"post\" action=\"data\">"
        + "<input type=\"hidden\" name=\"code\" value=\"" + WebUtility.HtmlEncode(code) + "\">"
        + "<p>Deleting removes all of it at once and cannot be undone. The game then starts you afresh as a new player.</p>"
        + "<button type=\"submit\" id=\"delete\">Delete all my data</button></form>");

    public static string Deleted(PlayerDataCounts deleted) => Page(
        "Your data was deleted",
        "<p id=\"done\">The server no longer holds anything on you. This is what was removed:</p>" + Table("deleted", deleted)
        + "<p>This link cannot be used again.</p>");

    /// <summary>
    /// The last arm catches each state other than Expired and Used, so a newly added state would be
    /// described as an unknown link.
    /// </summary>
    public static string Refused(DataCodeState state) => Page(
        "This link no longer works",
        "<p id=\"refused\">" + (state switch
        {
            DataCodeState.Expired => "This link has expired.",
            DataCodeState.Used => "This link was used already.",
            _ => "This link is not known to the server.",
        }) + " Nothing was deleted. Open the data settings in the game again for a new link.</p>");

    private static string Table(string id, PlayerDataCounts counts)
    {
        var rows = new StringBuilder();
        foreach (var (kind, count) in counts.ByKind())
        {
            // A kind "items" with count 3 gives a row with data-kind="items", the heading "Owned
            // items" and the cell 3; a zero count still gets its row.
            rows.Append("<tr data-kind=\"").Append(kind).Append("\"><th>").Append(WebUtility.HtmlEncode(_labels[kind]))
                .Append("</th><td>").Append(count.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("</td></tr>");
        }
        return "<table id=\"" + id + "\">" + rows + "</table>";
    }

    private static string Page(string title, string body) =>
        "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">"
        + "<title>" + WebUtility.HtmlEncode(title) + "</title>"
        + "<style>body{font-family:sans-serif;max-width:40em;margin:2em auto;padding:0 1em}th{text-align:left;padding-right:2em}"
        + "button{font-size:1.1em;padding:.5em 1em;background:#c62828;color:#fff;border:0;border-radius:4px}</style></head>"
        + "<body><h1>" + WebUtility.HtmlEncode(title) + "</h1>" + body + "</body></html>";
}

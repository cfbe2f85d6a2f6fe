/*
 * Builds the purchase, feedback and support rows as attribute lists and sends them to the cloud,
 * and posts the support query to a web form. The static row builders only turn their arguments
 * into attributes, while the public send methods gather the profile, device and identity values
 * and hand the finished row to Put. Put turns a missing or offline cloud into a false result, so
 * the send methods need no check of their own. The web form takes a separate path: a coroutine
 * that posts over HTTP without the cloud manager and reports failure only in the log.
 */
using System.Collections;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Profile;

namespace Tolvane.Cloud;

public sealed partial class DataBaseManager
{
    /// <summary>The app's product name, as the feedback row and the web form carry it.</summary>
    public const string ProductName = "Tolvane";

    /// <summary>The time text of the feedback and support rows: UTC on the 24-hour clock.</summary>
    public static string RegisterDate(DateTime utc) => utc.ToString("yyyy-MM-dd HH':'mm':'ss", CultureInfo.InvariantCulture);

    /// <summary>Clock of the row time stamps (tests pin it).</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>
    /// Puts one row; <paramref name="completed"/> hears false at once when nothing can be sent (cloud not started,
    /// no endpoint, offline), else the put's result.
    /// </summary>
    private static void Put(string table, List<AttributeField> row, Action<bool>? completed)
    {
        // The manager is read once into a local, so the check and the send use the same object.
        var aws = Aws;
        if (aws == null || !aws.CanSendTableOperations) { completed?.Invoke(false); return; }
        // The insert can answer in two ways, with a result flag or through a second callback
        // without one; both are folded into completed, the second as false. Nothing is queued or
        // retried here, so a caller that hears false must decide whether to send again.
        aws.InsertDataInAWS(table, row, ok => completed?.Invoke(ok), () => completed?.Invoke(false));
    }

    /// <summary>
    /// Numbers travel as text with their type beside them: a playingDay of 12 goes through
    /// NumberText and is tagged DataType.Number, whereas fbLogin goes through BoolText and is
    /// tagged as a string. The attribute names are what the table stores, odd spellings included,
    /// so changing one here would start a new attribute instead of renaming the old one.
    /// </summary>
    public static List<AttributeField> PurchaseRow(string uniqueId, string order_Id, string sku, string inAppType, string baseprice, string price,
        string currancyCode, string plateform, int playingDay, int purchasedCoins, int sessionCount, int shopOpenCount, bool fbLogin,
        string eventName, int totalInApps) => new()
    {
        new("UniqueId", uniqueId, DataType.String),
        new("Order_Id", order_Id, DataType.String),
        new("sku", sku, DataType.String),
        new("InAppType", inAppType, DataType.String),
        new("Baseprice", baseprice, DataType.String),
        new("price", price, DataType.String),
        new("CurrancyCode", currancyCode, DataType.String),
        new("Plateform", plateform, DataType.String),
        new("PlayingDay", CloudRequests.NumberText(playingDay), DataType.Number),
        new("PurchasedCoins", CloudRequests.NumberText(purchasedCoins), DataType.Number),
        new("SessionCount", CloudRequests.NumberText(sessionCount), DataType.Number),
        new("ShopOpenCount", CloudRequests.NumberText(shopOpenCount), DataType.Number),
        new("FBLogin", CloudRequests.BoolText(fbLogin), DataType.String),
        new("EventName", eventName, DataType.String),
        new("TotalInApps", CloudRequests.NumberText(totalInApps), DataType.Number),
    };

    /// <summary>
    /// With no cloud manager the id falls back to empty text so that the row can still be built;
    /// Put then finds the manager missing and reports false, so that row is not sent.
    /// </summary>
    public void InsertNewPurchaseDataInAWS(string order_Id, string sku, string inAppType, string baseprice, string price, string currancyCode,
        string plateform, int playingDay, int purchasedCoins, int sessionCount, int shopOpenCount, bool fbLogin, string eventName, int totalInApps,
        Action<bool>? completed = null) =>
        Put(TABLE_Purchasedetails, PurchaseRow(Aws?.UniqueId ?? "", order_Id, sku, inAppType, baseprice, price, currancyCode, plateform, playingDay,
            purchasedCoins, sessionCount, shopOpenCount, fbLogin, eventName, totalInApps), completed);

    public void SyncPurchaseDataFromServer(List<Dictionary<string, Amazon.DynamoDBv2.Model.AttributeValue>> attributeList) { }

    /// <summary>
    /// Gives five attributes at the least and seven at the most. The time is passed in, not read
    /// here, so the same arguments give the same row.
    /// </summary>
    public static List<AttributeField> FeedbackRow(string productName, DateTime utc, string message, string email, string platform, string uniqueId, string name)
    {
        var row = new List<AttributeField>
        {
            new("GameName", productName, DataType.String),
            new("RegisterDate", RegisterDate(utc), DataType.String),
            new("Comment", message, DataType.String),
        };
        // A null or empty address or platform leaves its attribute out altogether, so a reader of
        // the table must expect either to be missing.
        if (!string.IsNullOrEmpty(email)) row.Add(new("Mail", email, DataType.String));
        if (!string.IsNullOrEmpty(platform)) row.Add(new("Platform", platform, DataType.String));
        row.Add(new("Unique_Id", uniqueId, DataType.String));
        row.Add(new("UserName", name, DataType.String));
        return row;
    }

    public void SendFeedbackDataToAWS(string email, string message, string name, Action<bool>? completed = null) =>
        Put(TABLE_FeedbackData, FeedbackRow(ProductName, UtcNow(), message, email, UserProfile.Instance.PlatForm, Aws?.UniqueId ?? "", name), completed);

    /// <summary>The support row; every value is text.</summary>
    public static List<AttributeField> SupportRow(DateTime utc, string uniqueId, string appVersion, UserProfileData record, string message, string email,
        string facebookId, int totalInApps, string model, string os, string platform, string queryType)
    {
        // Tags its value as a string, so the coin counts below are stored as text, unlike the
        // counts in the purchase row.
        AttributeField S(string k, string v) => new(k, v, DataType.String);
        var row = new List<AttributeField>
        {
            S("GameName", "Tolvane"),
            S("RegisterDate", RegisterDate(utc)),
            S("Unique_Id", uniqueId),
            S("AppVersion", appVersion),
            S("Coins", CloudRequests.NumberText(record._TotalCoins)),
            S("Comment", message),
            S("Email", email),
            S("FacebookId", facebookId),
            S("FreeCoins", CloudRequests.NumberText(record._FreeCoins)),
        };
        // An empty advertising id is left out instead of being stored blank, and Platform below
        // follows the same rule.
        if (!string.IsNullOrEmpty(record._AdvertisingId)) row.Add(S("GAID", record._AdvertisingId));
        row.Add(S("IsPaying", totalInApps > 1 ? "1" : "0"));
        row.Add(S("Model", model));
        row.Add(S("OS", os));
        if (!string.IsNullOrEmpty(platform)) row.Add(S("Platform", platform));
        row.Add(S("PurchasedCoins", CloudRequests.NumberText(record._PurchasedCoins)));
        row.Add(S("QueryType", queryType));
        row.Add(S("SpentCoins", CloudRequests.NumberText(record._SpentCoins)));
        return row;
    }

    public void SendSupportDataToAWS(string email, string message, string queryType, Action<bool>? completed = null)
    {
        var profile = UserProfile.Instance;
        // The row is a snapshot: time, coins and purchase count are taken before the put starts,
        // so later changes to the profile do not reach it.
        var row = SupportRow(UtcNow(), Aws?.UniqueId ?? "", Application.version, profile.Data, message, email, CloudSeams.MeId(), profile.GetTotalInApps(),
            IpAddressManager.Device.Model, IpAddressManager.Device.OperatingSystem, profile.PlatForm, queryType);
        // The toast goes up before the caller's callback runs, and only after a put that
        // succeeded.
        Put(TABLE_SupportData, row, ok =>
        {
            if (ok) ShowSupportNotification();
            completed?.Invoke(ok);
        });
    }

    private void ShowSupportNotification()
    {
        var parent = World.Current.Find("Canvas") ?? Stack?.UICanvas;
        // Without a parent the test stops before Build, so no orphan notice is created. Build
        // looks the screen up by its resource name, which RegisterScreens has to have registered
        // beforehand.
        if (parent == null || ScreenRegistry.Build(SupportNotificationResource) is not { } notice) return;
        notice.name = "Support_Notification";
        notice.SetParent(parent);
        notice.transform.sizeDelta = System.Numerics.Vector2.Zero;
        notice.transform.anchoredPosition = System.Numerics.Vector2.Zero;
        notice.transform.localScale = System.Numerics.Vector3.One;
        // The toast has no button or timer of its own; this destroy, 3 seconds on, is what takes
        // it down.
        Destroy(notice, 3f);
    }

    // ---- the support web form ----

    public const string SupportFormPath = "/zuzoror/support/rivadovodo/userreview.php";

    /// <summary>The form's fields in order.</summary>
    public static List<KeyValuePair<string, string>> SupportForm(string appVersion, string os, string platform, string model, int totalInApps,
        string comment, string productName) => new()
    {
        new("AppVersion", appVersion),
        new("OS", os),
        new("platform", platform),
        new("Model", model),
        new("isPaying", totalInApps != 0 ? "1" : "0"),
        new("Comment", comment),
        new("appname", productName),
    };

    /// <summary>
    /// The form has no field for the mail address or the query type, so both are packed in front of
    /// the comment: type Bug with comment Crash gives the address followed by " ## Bug ## Crash".
    /// </summary>
    public void SubmitUserQuery(string email, string queryType, string comment) =>
        StartCoroutine(SendComment(email + " ## " + queryType + " ## " + comment, false));

    public IEnumerator SendComment(string Comment, bool PurchaseStatus)
    {
        // Profile, device and settings values are read before the task starts, so the background
        // work uses only the finished form and url.
        var profile = UserProfile.Instance;
        var form = SupportForm(Application.version, IpAddressManager.Device.OperatingSystem, profile.PlatForm, IpAddressManager.Device.Model,
            profile.GetTotalInApps(), Comment, ProductName);
        var url = CloudSettings.HttpBase(CloudSettings.Current.WebApiHost) + SupportFormPath;
        var task = Task.Run(async () =>
        {
            // After 60 seconds the token cancels the post, which completes the task and so also
            // ends the wait below.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            using var response = await AWSSignatureV4_S3_Sample.Util.HttpHelpers.Client.PostAsync(url, new FormUrlEncodedContent(form), cts.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        });
        // Polls the task instead of blocking on it, which would freeze the game during the
        // request.
        yield return new WaitUntil(() => task.IsCompleted);
        // Completion is tested first because reading Result of a failed or cancelled task throws.
        // A network error, the timeout and a non-success status therefore end in the same warning.
        if (!task.IsCompletedSuccessfully || !task.Result) Log.Warn("OOps!!!!!!");
    }
}

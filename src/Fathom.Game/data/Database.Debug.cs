using Fathom.Game.Foundation;

namespace Fathom.Game.Data;

// Entry points of the desktop host's debug keys; nothing in the game calls them.
public sealed partial class Database
{
    public const int DebugCurrencyGrant = 100_000_000;
    public const string TemplateCollection = "Test";
    public const string TemplateDocument = "0";

    public void MarkAsCheat() => _ = Observe(MarkUserAsCheat(), "Marking user as cheat");

    /// <summary>Puts the current record out of step with the cloud, so that the next save marks the player.</summary>
    public async Task MarkUserAsCheat()
    {
        Log("Marking User As Cheat");
        var current = UserData ?? throw new InvalidOperationException("There is no current user data.");
        EnsureAllFieldsExist(current);
        var stats = current.Stats!;
        // At the ceiling an increase would change nothing, so step down instead.
        stats.TotalCurrency = stats.TotalCurrency == int.MaxValue ? int.MaxValue - 1 : stats.TotalCurrency + 1;
        await Save(current.Copy());
    }

    public void Add100Mil() => _ = Observe(ModifyUserCurrency(), "Granting currency");

    /// <summary>Grants currency straight in the cloud document, without a comparison; saturates at the largest 32-bit value.</summary>
    public async Task ModifyUserCurrency()
    {
        BufferService.Instance?.RequestBuffer();
        try
        {
            var document = UserDocument();
            var snapshot = await NetworkRequest.Run(t => document.GetSnapshotAsync(t));
            if (!snapshot.Exists)
            {
                LogWarning("User data not found in the cloud; no currency granted.");
                return;
            }
            var record = DocumentForms.ReadUserData(snapshot.ToDictionary()!);
            EnsureAllFieldsExist(record);
            record.Stats!.AddCurrency(DebugCurrencyGrant);
            var body = DocumentForms.ToFields(record);
            await NetworkRequest.Run(t => document.SetIfUnchangedAsync(body, snapshot, t));
            UserData = record;
            Confirmed(record);
            Log("User currency updated: +100 Million added.");
        }
        catch (Exception e)
        {
            LogError($"Error modifying user currency: {e}");
        }
        finally
        {
            BufferService.Instance?.ReleaseBuffer();
            EventService.Resource.OnMenuResourceChanged.Raise(this);
        }
    }

    public void ResetData() => _ = Observe(ResetUserData(), "Resetting user data");

    /// <summary>Deletes the user's document and writes new user data from the starting values.</summary>
    public async Task ResetUserData()
    {
        BufferService.Instance?.RequestBuffer();
        try
        {
            var document = UserDocument();
            await NetworkRequest.Run(t => document.DeleteAsync(t));
            Log("User data deleted from the cloud.");
            if (await TryCreateNewUserData(document)) Log("User data has been reset.");
            else LogError("Error resetting user data: the new user data could not be written.");
        }
        catch (Exception e)
        {
            LogError($"Error resetting user data: {e}");
        }
        finally
        {
            BufferService.Instance?.ReleaseBuffer();
            EventService.Resource.OnMenuResourceChanged.Raise(this);
        }
    }

    /// <summary>
    /// Writes an empty settings template to "Test" / "0". Only the server's operator may write there, so it
    /// needs the admin key, which the game holds when it runs the server itself; without it the reason is logged.
    /// </summary>
    public void UpdateFirestoreDocument()
    {
        if (CloudEndpoint.AdminKey is not { } adminKey)
        {
            LogError(TemplateNeedsAdminKey);
            return;
        }
        try
        {
            var document = Fathom.Cloud.Client.Documents.CloudDatabase.DefaultInstance.Document(TemplateCollection, TemplateDocument);
            var body = DocumentForms.ToFields(GameSettings.Template());
            _ = Observe(WriteTemplate(document, body, adminKey), "Writing the settings template");
        }
        catch (Exception e)
        {
            LogError($"Writing the settings template failed: {e.Message}");
        }
    }

    public const string TemplateNeedsAdminKey =
        "Writing the settings template failed: F4 needs the server's admin key, which the game holds only with its embedded cloud. " +
        "Against a remote server, write Test/0 with the server's admin tools.";

    private async Task WriteTemplate(Fathom.Cloud.Client.Documents.DocumentReference document, Dictionary<string, object?> body, string adminKey)
    {
        await NetworkRequest.Run(t => document.SetWithAdminKeyAsync(body, adminKey, t));
        Log($"Settings template written to {TemplateCollection}/{TemplateDocument}.");
    }

    /// <summary>Logs the starting-values document when its read completes.</summary>
    public void ShowFirestoreDocument() => _ = ShowDefaultStats();

    private async Task ShowDefaultStats()
    {
        try
        {
            var document = ConfigDocument(DefaultStatsDocument);
            var snapshot = await NetworkRequest.Run(t => document.GetSnapshotAsync(t));
            if (!snapshot.Exists) LogWarning("Document does not exist.");
            else Log("Default Stats:\n" + DocumentForms.ToJsonText(snapshot.ToDictionary()!));
        }
        catch (Exception e)
        {
            LogError($"Failed to fetch document: {e}");
        }
    }

    /// <summary>A task no one awaits still has its failure logged.</summary>
    private async Task Observe(Task task, string what)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            LogError($"{what} failed: {e.Message}");
        }
    }
}

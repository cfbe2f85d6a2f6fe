namespace Tolvane.Cloud;

/// <summary>Puts the cloud layer's process-wide state back as a fresh start has it (tests).</summary>
internal static class CloudStatics
{
    internal static void ResetForTests()
    {
        AWSManager.ResetStaticsForTests();
        DataBaseManager.ResetStaticsForTests();
        IpAddressManager.ResetStaticsForTests();
        LastLevelController.ResetStaticsForTests();
        CloudSeams.ResetForTests();
        AwsRest.ResetForTests();
        FacebookManager.ResetStaticsForTests();
    }
}

using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// What the store asks of the rewarded advertisements and the test drive while those are still stand-ins: each call
/// here is taken over by the real member of the same name as soon as it exists (a type's own member is always chosen
/// over one of these), so nothing here needs calling by name. Until then nothing is granted.
/// </summary>
public static class VehicleStoreLinks
{
    extension(Ads ads)
    {
        /// <summary>An advertisement is being shown.</summary>
        public bool requestIsProcessing => false;

        public void UnlockCar(CarSystem cs) => Log.Info($"Vehicle store: no rewarded advertisement to unlock '{cs.Name}'.");

        public void RequestTestDrive() => Log.Info("Vehicle store: no rewarded advertisement for a test drive.");
    }

    extension(TestDriveManager manager)
    {
        public void StartTestDrive(CarSystem cs) => Log.Info($"Vehicle store: no test drive for '{cs.Name}'.");
    }
}

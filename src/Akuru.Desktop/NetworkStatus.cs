using System.Net.NetworkInformation;
using Akuru.Engine;

namespace Akuru.Desktop;

/// <summary>Reachable when some network interface is up; finer checks are the online code's business.</summary>
public sealed class NetworkStatus : INetworkStatus
{
    public NetworkReachability Reachability
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }
}

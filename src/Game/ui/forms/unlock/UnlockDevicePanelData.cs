namespace GameModule.UIForm.UnlockDevice.Data
{
    /// <summary>The stage device whose unlock the panel announces.</summary>
    public class UnlockDevicePanelData
    {
        public int deviceId;
    }
}

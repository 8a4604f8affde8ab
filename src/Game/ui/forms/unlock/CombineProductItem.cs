using Engine;
using Engine.UI;

namespace GameModule.UIForm.UnlockDevice
{
    /// <summary>One row of a combined product: the device, the raw product it takes, and what they make.</summary>
    public class CombineProductItem : Behaviour
    {
        public Image? deviceIcon, rawProductIcon, combineProductIcon;

        public void UpdateItem(int deviceId, int rawProductId)
        {
            var productId = GameTable.TableManager.GetStageDeviceByID(deviceId)?.ProductId ?? 0;
            UIPicture.Load(deviceIcon, StageProductPictures.DeviceLevelOnePath(deviceId));
            UIPicture.Load(rawProductIcon, StageProductPictures.ProductPath(rawProductId));
            UIPicture.Load(combineProductIcon, StageProductPictures.ProductPath(StageProductPictures.CombinedProductId(productId, rawProductId)));
        }

        public void SetActive(bool shown) => GameObject.SetActive(shown);
    }
}

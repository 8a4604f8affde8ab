namespace GameStruct.OrderSystem;

using Engine;
using GameDefine;

/// <summary>Whatever a staff group came from (a guest, a device, a product); it shows the group's sequence number.</summary>
public interface IOrderGroupSender
{
    EOrderSequenceNumPanelBackType OrderSequencePanelBackType { get; set; }

    int OrderSequencePanelFalgNum { get; set; }

    Transform? GetOrderSequencePanelRoot();
}

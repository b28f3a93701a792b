using System.Collections;
using PadHop.Engine;

namespace levelGridAdapter
{
    /// <summary>One item of the level grid: the level its cell shows.</summary>
    public class MyGridItemModel
    {
        public int level;
    }

    /// <summary>The views of one grid cell: its <see cref="ItemLevel"/> child at "ItemLevel".</summary>
    public class MyGridItemViewsHolder : CellViewsHolder
    {
        public RectTransform itemLevel;

        public override void CollectViews()
        {
            base.CollectViews();
            itemLevel = (RectTransform)root.Find("ItemLevel")!;
        }
    }

    /// <summary>
    /// The level select's recycling grid. On its first frame it creates its data list (keeping the
    /// scroll velocity when the count changes) and, 0.01 s later, fills it with the 80 levels in order;
    /// the grid then makes cells for the visible rows only and binds each to its level as it scrolls.
    /// </summary>
    public class LevelGridAdapter : GridAdapter<MyGridItemViewsHolder>
    {
        public SimpleDataList<MyGridItemModel> Data { get; private set; }

        protected override void Start()
        {
            Data = new SimpleDataList<MyGridItemModel>(this, keepVelocityOnCountChange: true);
            base.Start();
            StartCoroutine(FetchMoreItemsFromDataSourceAndUpdate(Config.MAX_LEVEL));
        }

        /// <summary>Creates <paramref name="count"/> models, levels 1 … count, after a short wait, and appends them.</summary>
        public IEnumerator FetchMoreItemsFromDataSourceAndUpdate(int count)
        {
            yield return new WaitForSeconds(0.01f);
            var items = new MyGridItemModel[count];
            for (int i = 0; i < count; i++) items[i] = new MyGridItemModel { level = i + 1 };
            OnDataRetrieved(items);
        }

        public void OnDataRetrieved(MyGridItemModel[] newItems) => Data.InsertItemsAtEnd(newItems, freezeEndEdge: false);

        protected override void UpdateCellViewsHolder(MyGridItemViewsHolder newOrRecycled)
        {
            var model = Data[newOrRecycled.ItemIndex];
            newOrRecycled.itemLevel.gameObject.GetComponent<ItemLevel>()!.InitInfo(model.level);
        }

        public void RetrieveDataAndUpdate(int count) => StartCoroutine(FetchMoreItemsFromDataSourceAndUpdate(count));
        public void AddItemsAt(int index, IList<MyGridItemModel> items) => Data.InsertItems(index, items);
        public void RemoveItemsFrom(int index, int count) => Data.RemoveItems(index, count);
        public void SetItems(IList<MyGridItemModel> items) => Data.ResetItems(items);
    }
}

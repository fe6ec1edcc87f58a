using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The aisle's result show: the mother's paper list comes back and each listed good gets a tick when it is in the
/// trolley or a cross when it is not (and one unlisted good a cross of its own); then the final screen, the counter
/// lists on the mother's card one after the other, and the gift box when it is due. Result cards show what each member
/// of the family put into the trolley. Nothing in the trip starts the show; scene data (or a test) calls
/// <see cref="InitResult"/> and sets the state <see cref="GameStates.ShowingResult"/>.
/// </summary>
public partial class PlaygroundController
{
    public const int ResultSlots = 6;
    public const float ResultGoodScale = 1.8f;

    public SceneObject? resultPapreListPlaceholderGroup;
    public List<SceneObject> resultPapreListPlaceholders = new();
    public List<SceneObject> taskPapreListDashes = new();
    public List<SceneObject> taskPapreListCrosses = new();
    public int resultGoals, resultFails;
    public bool isResultStarted, isResultCompleted;
    public int countObjectOfTask;
    public Transform? MomTransform;
    public SceneObject? finalGui;
    public MamList? mamList;
    public ResulttList? dorlekList;
    /// <summary>Set once the counter lists have been shown and the gift box (or home) is next.</summary>
    public bool ResultListsDone { get; private set; }

    private void ContinueResult() => ShowResult("Dorlek", dorlekList, false);

    /// <summary>Prepares the show: the task goods and the trolley's goods go into the result places, shrunk to nothing.</summary>
    public void InitResult()
    {
        VumoDebug.Game.Log("InitResult");
        resultPapreListPlaceholders.Clear();
        if (resultPapreListPlaceholderGroup != null)
            foreach (var c in resultPapreListPlaceholderGroup.Transform.Children) resultPapreListPlaceholders.Add(c.Object);
        taskGoodsList.RemoveAll(g => !g.IsAlive());
        for (int i = 0; i < taskGoodsList.Count; i++) PutInResultPlace(taskGoodsList[i], i);
        var inTrolley = trolley?.goodsInTrolley ?? new List<GoodController>();
        var extra = inTrolley.FirstOrDefault(g => g.IsAlive() && !taskGoodsList.Take(GameTaskController.MainTaskCount).Any(t => t.Object.Name == g.Object.Name));
        if (extra != null && taskGoodsList.Count == GameTaskController.MainTaskCount) taskGoodsList.Add(extra);

        HideGoToChekOutButton();
        MomTransform?.Object.SetActive(false);
        foreach (var w in taskPapreListWritings) w.Transform.LocalScale = Vector3.Zero;
        if (playersAnimators.Count > 3 && playersAnimators[3].IsAlive()) playersAnimators[3].Enabled = false;
        foreach (var g in allGoodsList)
            if (g.IsAlive() && g.boxCollder2d != null) g.boxCollder2d.Enabled = false;

        taskPaperListGameobject?.Transform.DoLocalMove(Vector3.Zero, 0.4f).SetTarget(taskPaperListGameobject.Transform);
        taskMomGameobject?.Transform.DoLocalMove(Vector3.Zero, 0.4f).SetTarget(taskMomGameobject.Transform);
        void GoodsAway()
        {
            var goods = trolley?.goodsInTrolley ?? new List<GoodController>();
            for (int i = 0; i < goods.Count; i++)
            {
                if (!goods[i].IsAlive() || goods[i] == extra) continue;
                PutInResultPlace(goods[i], i);
                if (goods[i].spriteRenderer is { } r)
                {
                    r.SortingLayer = TrolleyController.InterfaceLayer;
                    r.SortingOrder = 4;
                }
            }
        }
        if (taskGUI != null) taskGUI.Transform.DoMoveY(10, 0.3f).SetTarget(taskGUI.Transform).OnComplete(GoodsAway);
        else GoodsAway();
        dadController?.stand();
        bimsaController?.stand();
        dorlekController?.stand();
        speedUpButton?.SetActive(false);
        speedDownButton?.SetActive(false);
    }

    /// <summary>Puts a good into result place i at its middle, shrunk to nothing; places beyond the last are not used.</summary>
    private void PutInResultPlace(GoodController good, int i)
    {
        if (i >= resultPapreListPlaceholders.Count) return;
        var t = good.Transform;
        t.SetParent(resultPapreListPlaceholders[i].Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.Zero;
    }

    private bool TrolleyHolds(GoodController good)
        => trolley != null && trolley.goodsInTrolley.Any(g => g.IsAlive() && g.Object.Name == good.Object.Name);

    /// <summary>The tally, every frame of <see cref="GameStates.ShowingResult"/>.</summary>
    private void ShowResult()
    {
        if (!isResultStarted)
        {
            VumoDebug.Game.Log("ShowResult");
            momController?.Object.SetActive(true);
            isResultStarted = true;
            finalGui?.SetActive(false);
            Tally(0);
            return;
        }
        if (!isResultCompleted) return;
        gameState = GameStates.GameOver;
        if (resultGoals == GameTaskController.MainTaskCount && resultFails == 0) AudioController.PlaySound("applause", StreamGroup.FX);
        finalGui?.SetActive(true);
        finalMenuBtn?.SetActive(true);
        DepartmentResult(EnumsOfGame.Department.CheeseAndMeat);
    }

    private void Tally(int k)
    {
        int listed = Math.Min(GameTaskController.MainTaskCount, taskGoodsList.Count);
        if (k >= listed)
        {
            if (taskGoodsList.Count <= GameTaskController.MainTaskCount || !taskGoodsList[GameTaskController.MainTaskCount].IsAlive())
            {
                isResultCompleted = true;
                return;
            }
            var sixth = taskGoodsList[GameTaskController.MainTaskCount];
            PutInResultPlace(sixth, GameTaskController.MainTaskCount);
            Grow(sixth.Transform, () => Mark(taskPapreListCrosses, GameTaskController.MainTaskCount, () =>
            {
                isResultCompleted = true;
                resultFails += 1;
            }));
            return;
        }
        var good = taskGoodsList[k];
        Grow(good.IsAlive() ? good.Transform : null, () =>
        {
            if (good.IsAlive() && TrolleyHolds(good))
            {
                resultGoals += 1;
                Mark(taskPapreListDashes, k, () => Tally(k + 1));
            }
            else
            {
                resultFails += 1;
                Mark(taskPapreListCrosses, k, () => Tally(k + 1));
            }
        });
    }

    private static void Grow(Transform? t, Action then)
    {
        if (t == null) { then(); return; }
        t.DoScale(new Vector3(ResultGoodScale, ResultGoodScale, ResultGoodScale), 0.4f).SetEase(Ease.OutBack).SetTarget(t).OnComplete(then);
    }

    private static void Mark(List<SceneObject> marks, int i, Action then)
    {
        if (i >= marks.Count || !marks[i].IsAlive()) { then(); return; }
        var t = marks[i].Transform;
        t.DoScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetTarget(t).OnComplete(then);
    }

    /// <summary>The mother's card shows a counter's list, its marks growing one by one; then the next list or the gift box.</summary>
    private void DepartmentResult(EnumsOfGame.Department department)
    {
        VumoDebug.Game.Log("ShowMeatListResult");
        if (mamList == null)
        {
            if (department == EnumsOfGame.Department.FruitAndVegetable) ListsDone();
            else DepartmentResult(EnumsOfGame.Department.FruitAndVegetable);
            return;
        }
        var card = mamList.Transform;
        card.Position = new Vector3(18, card.Position.Y, card.Position.Z);
        var task = GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(department) ?? new List<GameTaskController.StructTask>();
        taskPaperListGameobject?.Transform.DoMoveX(-30, 1f).SetTarget(taskPaperListGameobject.Transform);
        card.DoMoveX(-3.5f, 0.5f).SetTarget(card);
        var rows = mamList.SetObjectsInList;
        int n = rows == null ? 0 : Math.Min(task.Count, rows.ChildCount);
        for (int i = 0; rows != null && i < rows.ChildCount; i++) rows.GetChild(i).Object.SetActive(i < n);
        void Next()
        {
            if (department == EnumsOfGame.Department.CheeseAndMeat)
                card.DoMoveX(-18, 1f).SetTarget(card).OnComplete(() => DepartmentResult(EnumsOfGame.Department.FruitAndVegetable));
            else ListsDone();
        }
        if (n == 0) { Next(); return; }
        for (int i = 0; i < n; i++)
        {
            var row = rows!.GetChild(i);
            if (Row(row, "ico")?.GetComponent<SpriteRenderer>() is { } ico) ico.Sprite = task[i].sprite;
            if (Row(row, "text")?.GetComponent<TextRenderer>() is { } text) text.Text = task[i].count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var ind = Row(row, "ind");
            if (ind == null) { if (i == n - 1) Next(); continue; }
            ind.SetActive(true);
            ind.Transform.LocalScale = Vector3.Zero;
            bool last = i == n - 1;
            ind.Transform.DoScale(Vector3.One, 0.3f).SetEase(Ease.InOutBounce).SetDelay(0.2f + 0.5f * i).SetTarget(ind.Transform)
                .OnComplete(() => { if (last) Next(); });
        }
    }

    private void ListsDone()
    {
        ResultListsDone = true;
        SetPresent();
    }

    private static SceneObject? Row(Transform row, string name)
    {
        for (int i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i).Object.Name == name) return row.GetChild(i).Object;
        return null;
    }

    /// <summary>Fills a card with the trolley goods that <paramref name="personage"/> put in, marking the listed ones, and shows it.</summary>
    public void ShowResult(string personage, ResulttList? list, bool first)
    {
        if (list == null) return;
        var goods = new List<Sprite>();
        var val = new List<int>();
        if (trolley != null)
        {
            var owners = trolley.GoodsAndOwner;
            foreach (var g in trolley.goodsInTrolley)
            {
                if (!g.IsAlive() || !owners.TryGetValue(g, out var owner) || owner != personage) continue;
                if (g.spriteRenderer?.Sprite is not { } sprite) continue;
                goods.Add(sprite);
                bool listed = taskGoodsList.Take(GameTaskController.MainTaskCount).Any(t => t.IsAlive() && t.Object.Name == g.Object.Name);
                val.Add(listed ? 1 : 0);
                if (listed) countObjectOfTask++;
            }
        }
        list.ShowResult(goods, val, first);
    }

    /// <summary>The mother's closing remark, when at least five listed goods were counted on the cards.</summary>
    public void MomEndSays()
    {
        if (countObjectOfTask < GameTaskController.MainTaskCount) return;
        DelayedCallHandler.Invoke(this, () =>
        {
            AudioControllerBase.Release(true);
            AudioController.PlaySound("kx_add_18", StreamGroup.FX);
        }, 2f);
    }

    /// <summary>Back to the task list show; the child-choice panel calls it once the choice is made.</summary>
    public void ShowTaskState() => gameState = GameStates.ShowingTask;
}

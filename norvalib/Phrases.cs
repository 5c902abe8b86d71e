/*
 * Holds the player's texts as static Phrase rows and hands them out in bulk for glyph preparation.
 * A caller reads one row through Text, which picks the column of the current language, or through
 * Format when the row has numbered places to fill. All finds the rows by reflection over the
 * public static fields of type Phrase and keeps the array, so a new row is picked up without being
 * registered anywhere. Glyphs walks that array for one column and adds the language names and
 * Signs. Within a row the places {0}, {1} and {2} must mean the same in each column, though their
 * order in the sentence may differ.
 */
using System.Reflection;

namespace NorvaLib;

/// <summary>
/// Every text the player sees, one row each, a column per language. The window prepares the
/// glyphs of the language in use only (a CJK column holds hundreds), and again on a change.
/// </summary>
public static class Phrases
{
    // The game's name and the launch cover
    public static readonly Phrase Tagline = new("脑力口算", "Mental arithmetic", ja: "暗算トレーニング", ko: "암산 트레이닝", es: "Cálculo mental", fr: "Calcul mental", de: "Kopfrechnen", pt: "Cálculo mental");

    // Modes and ladders
    public static readonly Phrase Arcade = new("街机", "Arcade", ja: "アーケード", ko: "아케이드", es: "Arcade", fr: "Arcade", de: "Arcade", pt: "Arcade");
    /// <summary>
    /// Shares its English with TimeUsed, but Chinese (时间, 用时) and Korean (타임, 시간) use different
    /// words there, so the two rows can't be merged.
    /// </summary>
    public static readonly Phrase Time = new("时间", "Time", ja: "タイム", ko: "타임", es: "Tiempo", fr: "Temps", de: "Zeit", pt: "Tempo");
    public static readonly Phrase Limit = new("极限", "Limit", ja: "リミット", ko: "리미트", es: "Límite", fr: "Limite", de: "Limit", pt: "Limite");
    public static readonly Phrase Master = new("大师", "Master", ja: "マスター", ko: "마스터", es: "Maestro", fr: "Maître", de: "Meister", pt: "Mestre");
    /// <summary>
    /// Chinese uses 任务 here and in the mission rows, while English and most others separate the
    /// ladder (Quest) from a single mission.
    /// </summary>
    public static readonly Phrase Quest = new("任务", "Quest", ja: "クエスト", ko: "퀘스트", es: "Misiones", fr: "Quête", de: "Quest", pt: "Missões");
    public static readonly Phrase Rally = new("拉力", "Rally", ja: "ラリー", ko: "랠리", es: "Rally", fr: "Rallye", de: "Rallye", pt: "Rali");
    public static readonly Phrase Daily = new("每日挑战", "Daily", ja: "デイリー", ko: "일일 도전", es: "Diario", fr: "Quotidien", de: "Tagesrunde", pt: "Diário");
    public static readonly Phrase Practice = new("练习", "Practice", ja: "練習", ko: "연습", es: "Práctica", fr: "Entraînement", de: "Übung", pt: "Prática");
    /// <summary>
    /// The number goes in through Format: 3 gives "Mission 3" in English and "任务 3" in Chinese.
    /// Text alone would show the braces.
    /// </summary>
    public static readonly Phrase MissionNumber = new("任务 {0}", "Mission {0}", ja: "ミッション {0}", ko: "미션 {0}", es: "Misión {0}", fr: "Mission {0}", de: "Mission {0}", pt: "Missão {0}");
    /// <summary>
    /// Repeats the words of Rally with a number after them, so a new name for the ladder has to be
    /// entered in both rows.
    /// </summary>
    public static readonly Phrase RallyNumber = new("拉力 {0}", "Rally {0}", ja: "ラリー {0}", ko: "랠리 {0}", es: "Rally {0}", fr: "Rallye {0}", de: "Rallye {0}", pt: "Rali {0}");

    // Home and the mode screen
    public static readonly Phrase Home = new("主页", "Home", ja: "ホーム", ko: "홈", es: "Inicio", fr: "Accueil", de: "Menü", pt: "Início");
    /// <summary>
    /// Has the same Chinese as Play (开始), but the other columns differ, for example スタート here and
    /// プレイ there.
    /// </summary>
    public static readonly Phrase Start = new("开始", "Start", ja: "スタート", ko: "시작", es: "Empezar", fr: "Démarrer", de: "Start", pt: "Iniciar");
    public static readonly Phrase Back = new("返回", "Back", ja: "戻る", ko: "뒤로", es: "Volver", fr: "Retour", de: "Zurück", pt: "Voltar");
    public static readonly Phrase Stats = new("统计", "Stats", ja: "統計", ko: "통계", es: "Progreso", fr: "Stats", de: "Statistik", pt: "Progresso");
    /// <summary>
    /// Has no place to fill, so Text is enough. The Chinese column also says that the purchase
    /// failed; the others only name the shortage.
    /// </summary>
    public static readonly Phrase NoEnoughCoins = new("金币不够，购买失败", "No Enough Coins", ja: "コインが足りません", ko: "코인이 부족합니다", es: "No tienes suficientes monedas", fr: "Pas assez de pièces", de: "Nicht genug Münzen", pt: "Moedas insuficientes");
    /// <summary>
    /// {0} is the price. It stands in mid-sentence, at a different point in each language, so the
    /// text can't be built by joining a prefix and a number.
    /// </summary>
    public static readonly Phrase BuyMode = new("花费{0}金币购买这个模式?", "Use {0} Coin To Buy ?", ja: "{0}コインで買いますか？", ko: "{0}코인으로 이 모드를 살까요?", es: "¿Comprar por {0} monedas?", fr: "Acheter pour {0} pièces ?", de: "Für {0} Münzen kaufen?", pt: "Comprar por {0} moedas?");
    /// <summary>
    /// Takes two values, the second being the coins the player has: Format("Master", 120) gives
    /// "Master · you have 120 coins". The two-argument overload is needed, since a missing value
    /// makes string.Format throw.
    /// </summary>
    public static readonly Phrase BuyModeNote = new("{0} · 你有 {1} 金币", "{0} · you have {1} coins", ja: "{0} · 所持コイン {1}", ko: "{0} · 보유 코인 {1}", es: "{0} · tienes {1} monedas", fr: "{0} · vous avez {1} pièces", de: "{0} · du hast {1} Münzen", pt: "{0} · você tem {1} moedas");
    public static readonly Phrase AllMissionsDone = new("恭喜完成全部挑战!!!", "Congratulation!!!You Finish All Missions!!!", ja: "全ミッションクリア！おめでとう！", ko: "모든 미션 완료! 축하합니다!", es: "¡Enhorabuena! Completaste todas las misiones", fr: "Bravo ! Toutes les missions sont réussies !", de: "Glückwunsch! Alle Missionen geschafft!", pt: "Parabéns! Você concluiu todas as missões!");
    /// <summary>
    /// {0} is a date and should arrive as finished text: Format uses the invariant culture, so a
    /// raw DateTime would show the month first and a time of day in every language.
    /// </summary>
    public static readonly Phrase DoneOn = new("已完成 {0}", "done {0}", ja: "{0} クリア", ko: "{0} 완료", es: "hecho el {0}", fr: "fait le {0}", de: "erledigt am {0}", pt: "feito em {0}");

    // Playing
    public static readonly Phrase TimesUp = new("时间到!", "Time's up!", ja: "タイムアップ！", ko: "시간 종료!", es: "¡Tiempo agotado!", fr: "Temps écoulé !", de: "Zeit um!", pt: "Acabou o tempo!");
    /// <summary>
    /// A question, with its own question mark in each column (Spanish opens with ¿ too), so nothing
    /// has to be added around it.
    /// </summary>
    public static readonly Phrase ContinueOffer = new("继续?", "Continue?", ja: "続ける？", ko: "계속할까요?", es: "¿Continuar?", fr: "Continuer ?", de: "Weiter?", pt: "Continuar?");
    /// <summary>
    /// A player's position with the number inside. Rank has the same English word but names the
    /// list itself: Platz here and Rangliste there in German.
    /// </summary>
    public static readonly Phrase LiveRank = new("排名: {0}", "Rank: {0}", ja: "順位: {0}", ko: "순위: {0}", es: "Puesto: {0}", fr: "Rang : {0}", de: "Platz: {0}", pt: "Posição: {0}");

    // The result screen
    public static readonly Phrase Retry = new("重来", "Retry", ja: "リトライ", ko: "다시 하기", es: "Repetir", fr: "Rejouer", de: "Nochmal", pt: "Repetir");
    /// <summary>
    /// German uses Weiter here and "Weiter?" in ContinueOffer; the rows part in the other
    /// languages, as with Suivant and "Continuer ?" in French.
    /// </summary>
    public static readonly Phrase Next = new("下一个", "Next", ja: "次へ", ko: "다음", es: "Siguiente", fr: "Suivant", de: "Weiter", pt: "Próximo");
    public static readonly Phrase Mode = new("模式", "Mode", ja: "モード", ko: "모드", es: "Modo", fr: "Mode", de: "Modus", pt: "Modo");
    /// <summary>
    /// Names the ranking list, so it holds no number; the place a player has reached is written
    /// with LiveRank.
    /// </summary>
    public static readonly Phrase Rank = new("排行", "Rank", ja: "ランキング", ko: "순위", es: "Ranking", fr: "Classement", de: "Rangliste", pt: "Ranking");
    public static readonly Phrase Share = new("分享", "Share", ja: "シェア", ko: "공유", es: "Compartir", fr: "Partager", de: "Teilen", pt: "Compartilhar");
    /// <summary>
    /// A label without a place for the value, like the time, answer and score labels that follow;
    /// the number has to be drawn as a separate text.
    /// </summary>
    public static readonly Phrase WorldRank = new("世界排名", "World rank", ja: "世界ランキング", ko: "세계 순위", es: "Puesto mundial", fr: "Rang mondial", de: "Weltrangliste", pt: "Posição mundial");
    /// <summary>
    /// The time a game took, not the mode called Time; a change to that mode's name must not be
    /// copied here.
    /// </summary>
    public static readonly Phrase TimeUsed = new("用时", "Time", ja: "タイム", ko: "시간", es: "Tiempo", fr: "Temps", de: "Zeit", pt: "Tempo");
    /// <summary>
    /// The 5 seconds are written out in all eight columns and not filled in, so a different penalty
    /// means editing each of them.
    /// </summary>
    public static readonly Phrase WrongTime = new("答错 (每个 +5 秒)", "Wrong (+5 s each)", ja: "ミス（1問 +5 秒）", ko: "오답 (개당 +5초)", es: "Fallos (+5 s cada uno)", fr: "Erreurs (+5 s chacune)", de: "Falsch (je +5 s)", pt: "Erros (+5 s cada)");
    public static readonly Phrase TotalTime = new("总时间", "Total time", ja: "合計タイム", ko: "총 시간", es: "Tiempo total", fr: "Temps total", de: "Gesamtzeit", pt: "Tempo total");
    public static readonly Phrase BrainAge = new("大脑年龄", "Brain age", ja: "脳年齢", ko: "두뇌 나이", es: "Edad cerebral", fr: "Âge cérébral", de: "Gehirnalter", pt: "Idade cerebral");
    public static readonly Phrase RightAnswers = new("答对", "Right answers", ja: "正解数", ko: "정답 수", es: "Aciertos", fr: "Bonnes réponses", de: "Richtige", pt: "Acertos");
    public static readonly Phrase Score = new("得分", "Score", ja: "スコア", ko: "점수", es: "Puntos", fr: "Score", de: "Punkte", pt: "Pontos");
    public static readonly Phrase MissionComplete = new("任务完成", "Mission Complete", ja: "ミッション成功", ko: "미션 성공", es: "Misión cumplida", fr: "Mission réussie", de: "Mission geschafft", pt: "Missão cumprida");
    public static readonly Phrase MissionFail = new("任务失败", "Mission Fail", ja: "ミッション失敗", ko: "미션 실패", es: "Misión fallida", fr: "Mission échouée", de: "Mission gescheitert", pt: "Missão falhou");
    public static readonly Phrase BestRankInfo = new("当前最好成绩排行榜", "Best Rank Info", ja: "自己ベストの順位", ko: "최고 기록 순위", es: "Tu mejor puesto", fr: "Meilleur classement", de: "Deine beste Platzierung", pt: "Sua melhor posição");
    /// <summary>
    /// {0} tells one daily round from another. Daily is the same name without it, for places where
    /// no particular round is meant.
    /// </summary>
    public static readonly Phrase DailyOn = new("每日挑战 {0}", "Daily {0}", ja: "デイリー {0}", ko: "일일 도전 {0}", es: "Diario {0}", fr: "Quotidien {0}", de: "Tagesrunde {0}", pt: "Diário {0}");
    /// <summary>
    /// The unit belongs to the text, so only the number is passed. It is written with a decimal
    /// point in every language: 12.5 gives "Heute in der Rangliste: 12.5 s" in German.
    /// </summary>
    public static readonly Phrase TodaysBoard = new("今日榜上成绩 {0} 秒", "On today's board: {0} s", ja: "今日のランキング: {0} 秒", ko: "오늘의 순위표: {0}초", es: "En el ranking de hoy: {0} s", fr: "Au classement du jour : {0} s", de: "Heute in der Rangliste: {0} s", pt: "No ranking de hoje: {0} s");
    public static readonly Phrase NowRight = new("现在答对", "Now right", ja: "正解できた", ko: "이제 정답", es: "Ya aciertas", fr: "Désormais justes", de: "Jetzt richtig", pt: "Agora certas");
    public static readonly Phrase Faster = new("更快了", "Faster", ja: "速くなった", ko: "더 빨라짐", es: "Más rápido", fr: "Plus rapide", de: "Schneller", pt: "Mais rápido");
    public static readonly Phrase ToLearn = new("还要学", "Left to learn", ja: "まだ覚える", ko: "더 익힐 것", es: "Por aprender", fr: "À apprendre", de: "Noch zu lernen", pt: "A aprender");
    /// <summary>
    /// The one row with three places: the fact, the seconds before and the seconds after.
    /// Format("7×8", 4.1, 2.3) gives "7×8: 4.1→2.3 s". Swapping the last two raises no error and
    /// turns progress into decline.
    /// </summary>
    public static readonly Phrase FasterFact = new("{0}：{1}→{2}秒", "{0}: {1}→{2} s", ja: "{0}：{1}→{2}秒", ko: "{0}: {1}→{2}초", es: "{0}: {1}→{2} s", fr: "{0} : {1}→{2} s", de: "{0}: {1}→{2} s", pt: "{0}: {1}→{2} s");
    /// <summary>
    /// {0} is how many are left out of the list, not its full length: 12 items with 5 of them shown
    /// need Format(7), "+7 more".
    /// </summary>
    public static readonly Phrase AndMore = new("还有 {0} 个", "+{0} more", ja: "ほか {0} 件", ko: "외 {0}개", es: "+{0} más", fr: "+{0} autres", de: "+{0} weitere", pt: "+{0} mais");
    public static readonly Phrase KeepPractising = new("继续练习，进步会出现在这里", "Keep practising: progress shows here", ja: "練習を続けると、ここに上達が表示されます", ko: "계속 연습하면 여기에 실력 향상이 보여요", es: "Sigue practicando: aquí verás tu progreso", fr: "Continuez : vos progrès s'afficheront ici", de: "Weiter üben: hier zeigt sich dein Fortschritt", pt: "Continue praticando: seu progresso aparece aqui");
    /// <summary>
    /// Says that no missed fact is left, which differs from KeepPractising, where there is no
    /// progress to show yet.
    /// </summary>
    public static readonly Phrase NothingToLearn = new("答错过的都答对了", "No missed facts left", ja: "間違えた問題はすべて正解しました", ko: "틀린 문제를 모두 맞혔어요", es: "Ya no quedan fallos", fr: "Plus aucune erreur à revoir", de: "Keine Fehler mehr übrig", pt: "Nenhum erro restante");

    // Sharing
    public static readonly Phrase ShareFree = new("我在玩这个《Numbra》的游戏,我的大脑年龄是{0}。你的会是多少呢？", "Hi,I Play This Game And My Brain Age is{0}.What age you are?", ja: "「Numbra」というゲームで遊んでいます。私の脳年齢は{0}歳。あなたは？", ko: "Numbra라는 게임을 하고 있어요. 제 두뇌 나이는 {0}살! 당신은요?", es: "Estoy jugando a Numbra y mi edad cerebral es de {0} años. ¿Y la tuya?", fr: "Je joue à Numbra et mon âge cérébral est de {0} ans. Et le tien ?", de: "Ich spiele Numbra und mein Gehirnalter ist {0}. Und deins?", pt: "Estou jogando Numbra e minha idade cerebral é {0} anos. E a sua?");
    /// <summary>
    /// {0} is the mission. The game's name is spelled out in every column but the English one, so
    /// renaming the game means editing seven columns.
    /// </summary>
    public static readonly Phrase ShareMission = new("我在玩这个《Numbra》的游戏，我正在挑战这个任务{0},你能比我做的更好吗？", "Hey,I play this Game and i challenge this quest{0},Can you better than me?", ja: "「Numbra」でミッション{0}に挑戦中。私より上手にできる？", ko: "Numbra에서 미션 {0}에 도전 중이에요. 저보다 잘할 수 있나요?", es: "Estoy jugando a Numbra y voy por la misión {0}. ¿Puedes superarme?", fr: "Je joue à Numbra et je tente la mission {0}. Feras-tu mieux que moi ?", de: "Ich spiele Numbra und versuche gerade Mission {0}. Schaffst du es besser?", pt: "Estou jogando Numbra e tentando a missão {0}. Você consegue fazer melhor?");
    /// <summary>
    /// Built like ShareMission but with the rally's word; the two are kept as whole sentences
    /// because the grammar around the word changes, as in "la misión" and "el rally".
    /// </summary>
    public static readonly Phrase ShareRally = new("我在玩这个《Numbra》的游戏，我正在挑战这个拉力赛{0},你能比我做的更好吗？", "Hey,I play this Game and i challenge this rally{0},Can you better than me?", ja: "「Numbra」でラリー{0}に挑戦中。私より上手にできる？", ko: "Numbra에서 랠리 {0}에 도전 중이에요. 저보다 잘할 수 있나요?", es: "Estoy jugando a Numbra y voy por el rally {0}. ¿Puedes superarme?", fr: "Je joue à Numbra et je tente le rallye {0}. Feras-tu mieux que moi ?", de: "Ich spiele Numbra und versuche gerade Rallye {0}. Schaffst du es besser?", pt: "Estou jogando Numbra e tentando o rali {0}. Você consegue fazer melhor?");
    /// <summary>
    /// Reports two results at once, so it fits only when the text was copied and the picture saved
    /// too. Braces in the file name do no harm: string.Format does not read its arguments as
    /// formats.
    /// </summary>
    public static readonly Phrase ShareSaved = new("分享文字已复制，图片已保存：{0}", "Share text copied; picture saved as {0}", ja: "共有テキストをコピーし、画像を保存しました: {0}", ko: "공유 문구를 복사하고 그림을 저장했어요: {0}", es: "Texto copiado; imagen guardada en {0}", fr: "Texte copié ; image enregistrée sous {0}", de: "Text kopiert; Bild gespeichert unter {0}", pt: "Texto copiado; imagem salva em {0}");
    public static readonly Phrase NoBrowser = new("无法打开浏览器", "No browser could be opened", ja: "ブラウザを開けませんでした", ko: "브라우저를 열 수 없어요", es: "No se pudo abrir el navegador", fr: "Impossible d'ouvrir le navigateur", de: "Der Browser ließ sich nicht öffnen", pt: "Não foi possível abrir o navegador");

    // The leaderboard's titles
    public static readonly Phrase ArcadeRank = new("街机排行", "Arcade", ja: "アーケード", ko: "아케이드", es: "Arcade", fr: "Arcade", de: "Arcade", pt: "Arcade");
    /// <summary>
    /// Differs from Time only in the Chinese column, which adds 排行 for the ranking. A new name for
    /// the mode in another language has to be entered in both rows.
    /// </summary>
    public static readonly Phrase TimeRank = new("时间排行", "Time", ja: "タイム", ko: "타임", es: "Tiempo", fr: "Temps", de: "Zeit", pt: "Tempo");
    /// <summary>
    /// Pairs with Limit as TimeRank does with Time: seven columns are equal and only the Chinese
    /// one is longer.
    /// </summary>
    public static readonly Phrase LimitRank = new("极限排行", "Limit", ja: "リミット", ko: "리미트", es: "Límite", fr: "Limite", de: "Limit", pt: "Limite");
    public static readonly Phrase MasterRank = new("大师排行", "Master", ja: "マスター", ko: "마스터", es: "Maestro", fr: "Maître", de: "Meister", pt: "Mestre");
    /// <summary>
    /// Takes no number, unlike RallyNumber, so it can't tell one rally from another.
    /// </summary>
    public static readonly Phrase RallyRank = new("拉力排行", "Rally", ja: "ラリー", ko: "랠리", es: "Rally", fr: "Rallye", de: "Rallye", pt: "Rali");
    /// <summary>
    /// Equal to DailyOn except in Chinese, where 每日排行 names the ranking and 每日挑战 the challenge; {0}
    /// has to be filled in both.
    /// </summary>
    public static readonly Phrase DailyRank = new("每日排行 {0}", "Daily {0}", ja: "デイリー {0}", ko: "일일 도전 {0}", es: "Diario {0}", fr: "Quotidien {0}", de: "Tagesrunde {0}", pt: "Diário {0}");

    // Settings
    public static readonly Phrase Settings = new("设置", "Settings", ja: "設定", ko: "설정", es: "Ajustes", fr: "Réglages", de: "Einstellungen", pt: "Ajustes");
    public static readonly Phrase Sound = new("声音", "Sound", ja: "サウンド", ko: "소리", es: "Sonido", fr: "Son", de: "Ton", pt: "Som");
    public static readonly Phrase Language = new("语言", "Language", ja: "言語", ko: "언어", es: "Idioma", fr: "Langue", de: "Sprache", pt: "Idioma");
    /// <summary>
    /// The choice that leaves the language to the system. Only the Chinese column says "follow";
    /// the others just name the system, so the row reads clearly only beside the language names.
    /// </summary>
    public static readonly Phrase FollowSystem = new("跟随系统", "System", ja: "システム", ko: "시스템", es: "Sistema", fr: "Système", de: "System", pt: "Sistema");
    public static readonly Phrase FullScreen = new("全屏", "Full screen", ja: "全画面", ko: "전체 화면", es: "Pantalla completa", fr: "Plein écran", de: "Vollbild", pt: "Tela cheia");
    /// <summary>
    /// Closes or confirms something, while DoneOn tells when a thing was achieved; German has
    /// Fertig here and erledigt there.
    /// </summary>
    public static readonly Phrase Done = new("完成", "Done", ja: "完了", ko: "완료", es: "Listo", fr: "Terminé", de: "Fertig", pt: "Pronto");
    /// <summary>
    /// The version should be passed as text: given as a number, 1.10 would lose its last zero and
    /// read 1.1.
    /// </summary>
    public static readonly Phrase VersionNumber = new("版本 {0}", "Version {0}", ja: "バージョン {0}", ko: "버전 {0}", es: "Versión {0}", fr: "Version {0}", de: "Version {0}", pt: "Versão {0}");
    /// <summary>
    /// Spanish, French and Portuguese use their words for yes here, the same as in Yes, but German
    /// has An and not Ja, so a switch needs its own row.
    /// </summary>
    public static readonly Phrase On = new("开", "On", ja: "オン", ko: "켜짐", es: "Sí", fr: "Oui", de: "An", pt: "Sim");
    /// <summary>
    /// The counterpart of On, with the same split: French has Non in both this row and No, while
    /// German has Aus here and Nein there.
    /// </summary>
    public static readonly Phrase Off = new("关", "Off", ja: "オフ", ko: "꺼짐", es: "No", fr: "Non", de: "Aus", pt: "Não");

    // Dialogs
    public static readonly Phrase Quit = new("退出", "Quit", ja: "終了", ko: "종료", es: "Salir", fr: "Quitter", de: "Beenden", pt: "Sair");
    /// <summary>
    /// The full question; Quit is the bare verb, short enough for a button. In Spanish they read
    /// "¿Salir del juego?" and Salir.
    /// </summary>
    public static readonly Phrase QuitGame = new("退出游戏？", "Quit Game ?", ja: "ゲームを終了しますか？", ko: "게임을 종료할까요?", es: "¿Salir del juego?", fr: "Quitter le jeu ?", de: "Spiel beenden?", pt: "Sair do jogo?");
    public static readonly Phrase Yes = new("是", "Yes", ja: "はい", ko: "예", es: "Sí", fr: "Oui", de: "Ja", pt: "Sim");
    public static readonly Phrase No = new("否", "No", ja: "いいえ", ko: "아니요", es: "No", fr: "Non", de: "Nein", pt: "Não");
    /// <summary>
    /// Accepts a notice, where Yes answers a question. Spanish has Aceptar and Korean 확인, so
    /// neither column can borrow from Yes.
    /// </summary>
    public static readonly Phrase Ok = new("好", "OK", ja: "OK", ko: "확인", es: "Aceptar", fr: "OK", de: "OK", pt: "OK");

    // Statistics
    public static readonly Phrase Reading = new("读取中…", "Reading…", ja: "読み込み中…", ko: "불러오는 중…", es: "Leyendo…", fr: "Lecture…", de: "Wird gelesen…", pt: "Lendo…");
    public static readonly Phrase ExportCsv = new("导出 CSV", "Export CSV", ja: "CSV に書き出す", ko: "CSV 내보내기", es: "Exportar CSV", fr: "Exporter en CSV", de: "CSV exportieren", pt: "Exportar CSV");
    /// <summary>
    /// Has no place for a count or a percentage, so it can't show how far the export has come; the
    /// count appears only in ExportedTo.
    /// </summary>
    public static readonly Phrase Exporting = new("正在导出…", "Exporting…", ja: "書き出し中…", ko: "내보내는 중…", es: "Exportando…", fr: "Exportation…", de: "Wird exportiert…", pt: "Exportando…");
    /// <summary>
    /// First the number of answers, then where they went: Format(1250, "answers.csv") gives
    /// "Exported 1250 answers to answers.csv", with no thousands separator in any language.
    /// </summary>
    public static readonly Phrase ExportedTo = new("已导出 {0} 条到 {1}", "Exported {0} answers to {1}", ja: "{0} 件の解答を {1} に書き出しました", ko: "답 {0}개를 {1}에 내보냈어요", es: "{0} respuestas exportadas a {1}", fr: "{0} réponses exportées vers {1}", de: "{0} Antworten nach {1} exportiert", pt: "{0} respostas exportadas para {1}");
    /// <summary>
    /// Gives no cause and has no place for one; a reason would have to be shown or logged apart
    /// from this text.
    /// </summary>
    public static readonly Phrase ExportFailed = new("导出失败", "Export failed", ja: "書き出しに失敗しました", ko: "내보내기 실패", es: "Error al exportar", fr: "Échec de l'export", de: "Export fehlgeschlagen", pt: "Falha ao exportar");
    public static readonly Phrase NoHistory = new("还没有记录：玩一局，这里就会出现你的进步。", "No history yet: play a game and your progress shows here.", ja: "まだ記録がありません。1回遊ぶと、ここに上達が表示されます。", ko: "아직 기록이 없어요. 한 판 하면 여기에 실력 향상이 보여요.", es: "Aún no hay historial: juega una partida y aquí verás tu progreso.", fr: "Pas encore d'historique : jouez une partie et vos progrès s'afficheront ici.", de: "Noch kein Verlauf: Nach einer Runde siehst du hier deinen Fortschritt.", pt: "Ainda sem histórico: jogue uma partida e seu progresso aparece aqui.");
    /// <summary>
    /// This row and the next three name the operation without its sign; Addition, Subtraction,
    /// Multiplication and Division carry the sign as well.
    /// </summary>
    public static readonly Phrase Add = new("加法", "Add", ja: "足し算", ko: "덧셈", es: "Suma", fr: "Addition", de: "Addition", pt: "Adição");
    public static readonly Phrase Subtract = new("减法", "Subtract", ja: "引き算", ko: "뺄셈", es: "Resta", fr: "Soustraction", de: "Subtraktion", pt: "Subtração");
    public static readonly Phrase Multiply = new("乘法", "Multiply", ja: "掛け算", ko: "곱셈", es: "Multiplicación", fr: "Multiplication", de: "Multiplikation", pt: "Multiplicação");
    public static readonly Phrase Divide = new("除法", "Divide", ja: "割り算", ko: "나눗셈", es: "División", fr: "Division", de: "Division", pt: "Divisão");
    /// <summary>
    /// {0} is ready-made text and can hold several facts; Spanish, French and Portuguese already
    /// use the plural. With one SlowFact filled in it reads "Slowest: 7×8 (4.2 s)".
    /// </summary>
    public static readonly Phrase Slowest = new("最慢：{0}", "Slowest: {0}", ja: "最も遅い: {0}", ko: "가장 느림: {0}", es: "Más lentas: {0}", fr: "Plus lents : {0}", de: "Am langsamsten: {0}", pt: "Mais lentas: {0}");
    /// <summary>
    /// The fact, then its seconds: Format("7×8", 4.2) gives "7×8 (4.2 s)". Chinese and Japanese use
    /// full-width brackets, so the brackets belong to the text and not to the caller.
    /// </summary>
    public static readonly Phrase SlowFact = new("{0}（{1}秒）", "{0} ({1} s)", ja: "{0}（{1}秒）", ko: "{0} ({1}초)", es: "{0} ({1} s)", fr: "{0} ({1} s)", de: "{0} ({1} s)", pt: "{0} ({1} s)");
    public static readonly Phrase BrainAgeByDay = new("大脑年龄（每天最佳）", "Brain age (best of each day)", ja: "脳年齢（1日の最高）", ko: "두뇌 나이 (하루 최고)", es: "Edad cerebral (mejor de cada día)", fr: "Âge cérébral (meilleur du jour)", de: "Gehirnalter (Tagesbestwert)", pt: "Idade cerebral (melhor de cada dia)");
    /// <summary>
    /// {0} moves with the language: "Arcade record (s)" in English, "Récord de Arcade (s)" in
    /// Spanish, "Arcade-Rekord (s)" in German. Joining a name to a fixed ending would break the
    /// last two.
    /// </summary>
    public static readonly Phrase RecordSeconds = new("{0} 纪录（秒）", "{0} record (s)", ja: "{0} 記録（秒）", ko: "{0} 기록 (초)", es: "Récord de {0} (s)", fr: "Record {0} (s)", de: "{0}-Rekord (s)", pt: "Recorde de {0} (s)");
    /// <summary>
    /// The counterpart of RecordSeconds for records counted in right answers. The unit is part of
    /// the text, so choosing the wrong row mislabels the number.
    /// </summary>
    public static readonly Phrase RecordRight = new("{0} 纪录（答对）", "{0} record (right)", ja: "{0} 記録（正解）", ko: "{0} 기록 (정답)", es: "Récord de {0} (aciertos)", fr: "Record {0} (justes)", de: "{0}-Rekord (richtig)", pt: "Recorde de {0} (acertos)");
    /// <summary>
    /// Starts in lower case where the script has cases, even in German, so it reads as a remark
    /// beside other text and not as a sentence of its own.
    /// </summary>
    public static readonly Phrase NoRecord = new("还没有纪录", "no record yet", ja: "まだ記録なし", ko: "아직 기록 없음", es: "sin récord aún", fr: "pas encore de record", de: "noch kein Rekord", pt: "sem recorde ainda");
    /// <summary>
    /// Tells the player why practice alone leaves this empty. If practice were ever to count
    /// towards the brain age, all eight columns would be wrong.
    /// </summary>
    public static readonly Phrase NoBrainAge = new("还没有大脑年龄：练习不计，玩一局计时模式吧", "no brain age yet: practice has none, play a timed mode", ja: "脳年齢はまだありません。練習は数えないので、時間制のモードで遊んでください", ko: "아직 두뇌 나이가 없어요. 연습은 빼고 세니 시간제 모드를 해 보세요", es: "aún sin edad cerebral: la práctica no cuenta, juega un modo con reloj", fr: "pas encore d'âge cérébral : l'entraînement ne compte pas, jouez un mode chronométré", de: "noch kein Gehirnalter: Üben zählt nicht, spiel einen Modus mit Uhr", pt: "ainda sem idade cerebral: a prática não conta, jogue um modo com tempo");
    public static readonly Phrase AnswersPerDay = new("每天答题数", "Answers per day", ja: "1日の解答数", ko: "하루 답 수", es: "Respuestas por día", fr: "Réponses par jour", de: "Antworten pro Tag", pt: "Respostas por dia");
    /// <summary>
    /// Names both parts together with their unit; Think and Type name them one by one, without the
    /// unit.
    /// </summary>
    public static readonly Phrase ThinkAndType = new("思考和输入（秒）", "Think and type (s)", ja: "思考と入力（秒）", ko: "생각과 입력 (초)", es: "Pensar y escribir (s)", fr: "Penser et taper (s)", de: "Denken, Tippen (s)", pt: "Pensar e digitar (s)");
    public static readonly Phrase Think = new("思考", "think", ja: "思考", ko: "생각", es: "pensar", fr: "penser", de: "Denken", pt: "pensar");
    /// <summary>
    /// Inside this class the plain name Type in an expression means this row and not System.Type,
    /// which then has to be written in full.
    /// </summary>
    public static readonly Phrase Type = new("输入", "type", ja: "入力", ko: "입력", es: "escribir", fr: "taper", de: "Tippen", pt: "digitar");

    // The older menus
    public static readonly Phrase ClassicMenu = new("经典菜单", "Classic menu", ja: "クラシックメニュー", ko: "클래식 메뉴", es: "Menú clásico", fr: "Menu classique", de: "Klassisches Menü", pt: "Menu clássico");
    /// <summary>
    /// Shares its Chinese with Start but is its own row because the other columns differ, for
    /// example Jugar here and Empezar there in Spanish.
    /// </summary>
    public static readonly Phrase Play = new("开始", "Play", ja: "プレイ", ko: "플레이", es: "Jugar", fr: "Jouer", de: "Spielen", pt: "Jogar");
    public static readonly Phrase MoreGames = new("更多游戏", "More games", ja: "他のゲーム", ko: "더 많은 게임", es: "Más juegos", fr: "Plus de jeux", de: "Mehr Spiele", pt: "Mais jogos");
    public static readonly Phrase About = new("关于", "About", ja: "情報", ko: "정보", es: "Acerca de", fr: "À propos", de: "Info", pt: "Sobre");
    public static readonly Phrase Rate = new("评分", "Rate", ja: "評価する", ko: "평가하기", es: "Valorar", fr: "Noter", de: "Bewerten", pt: "Avaliar");
    public static readonly Phrase ChooseASum = new("选择算式", "Choose a sum", ja: "計算を選ぶ", ko: "계산 고르기", es: "Elige una operación", fr: "Choisir un calcul", de: "Rechenart wählen", pt: "Escolha uma conta");
    public static readonly Phrase Addition = new("加法 +", "Addition +", ja: "足し算 +", ko: "덧셈 +", es: "Suma +", fr: "Addition +", de: "Addition +", pt: "Adição +");
    /// <summary>
    /// The sign is the true minus, the same character as in Signs, and not the keyboard hyphen.
    /// Typing a hyphen here would make it differ from the sums.
    /// </summary>
    public static readonly Phrase Subtraction = new("减法 −", "Subtraction −", ja: "引き算 −", ko: "뺄셈 −", es: "Resta −", fr: "Soustraction −", de: "Subtraktion −", pt: "Subtração −");
    public static readonly Phrase Multiplication = new("乘法 ×", "Multiplication ×", ja: "掛け算 ×", ko: "곱셈 ×", es: "Multiplicación ×", fr: "Multiplication ×", de: "Multiplikation ×", pt: "Multiplicação ×");
    /// <summary>
    /// The sign follows the word in each column, so the label is complete as it stands and no sign
    /// has to be added to it.
    /// </summary>
    public static readonly Phrase Division = new("除法 ÷", "Division ÷", ja: "割り算 ÷", ko: "나눗셈 ÷", es: "División ÷", fr: "Division ÷", de: "Division ÷", pt: "Divisão ÷");
    public static readonly Phrase Mix = new("混合", "Mix", ja: "ミックス", ko: "혼합", es: "Mezcla", fr: "Mélange", de: "Gemischt", pt: "Misto");

    // What a stage asks, for the languages its file does not describe it in
    public static readonly Phrase StageTime = new("在{1}秒内答对{0}题", "Get {0} right in {1} seconds", ja: "{1}秒で{0}問正解", ko: "{1}초 안에 {0}문제 맞히기", es: "Acierta {0} en {1} segundos", fr: "{0} bonnes réponses en {1} secondes", de: "{0} richtig in {1} Sekunden", pt: "Acerte {0} em {1} segundos");
    /// <summary>
    /// {0} is the right answers and {1} the seconds, whatever the order of words: Format(20, 60)
    /// starts "Get 20 right in 60 seconds" in English and "60秒で20問正解" in Japanese. The bonus of 2
    /// seconds for 5 in a row is fixed in every column.
    /// </summary>
    public static readonly Phrase StageLimit = new("在{1}秒内答对{0}题，每连对5题加2秒", "Get {0} right in {1} seconds, +2 s for every 5 in a row",
        ja: "{1}秒で{0}問正解、5問連続正解ごとに+2秒", ko: "{1}초 안에 {0}문제 맞히기, 5연속 정답마다 +2초",
        es: "Acierta {0} en {1} segundos; +2 s por cada 5 seguidas", fr: "{0} bonnes réponses en {1} secondes, +2 s par série de 5",
        de: "{0} richtig in {1} Sekunden, +2 s für je 5 in Folge", pt: "Acerte {0} em {1} segundos; +2 s a cada 5 seguidas");
    /// <summary>
    /// Only the length of the run is filled in; the clock for each question is mentioned without
    /// its seconds, so that limit can change without touching the text.
    /// </summary>
    public static readonly Phrase StageMaster = new("连续答对{0}题，每题限时，答错即结束", "Get {0} right in a row against the per-question clock; one wrong ends it",
        ja: "{0}問連続正解。1問ごとに制限時間、1回のミスで終了", ko: "{0}문제 연속 정답. 문제마다 제한 시간, 한 번 틀리면 끝",
        es: "Acierta {0} seguidas con tiempo por pregunta; un fallo termina", fr: "{0} bonnes réponses d'affilée, chrono par question ; une erreur et c'est fini",
        de: "{0} richtig in Folge mit Zeit je Aufgabe; ein Fehler beendet es", pt: "Acerte {0} seguidas com tempo por pergunta; um erro encerra");
    /// <summary>
    /// Takes one number, the count of questions, which is also the count that has to be right. No
    /// time appears because the sentence sets no limit.
    /// </summary>
    public static readonly Phrase StageArcade = new("{0}道题全部答对", "Answer all {0} questions right", ja: "{0}問すべて正解", ko: "{0}문제 모두 맞히기", es: "Acierta las {0} preguntas", fr: "Réussir les {0} questions", de: "Alle {0} Aufgaben richtig", pt: "Acerte todas as {0} perguntas");

    // The drill
    public static readonly Phrase DrillName = new("速算", "Drill", ja: "ドリル", ko: "드릴", es: "Ejercicio", fr: "Exercice", de: "Übung", pt: "Treino");
    public static readonly Phrase AllPlay = new("全部", "All play", ja: "すべて", ko: "전체", es: "Todo", fr: "Tout", de: "Alles", pt: "Tudo");
    /// <summary>
    /// Wraps a finished name: Format("Times tables") gives "Times tables (changed)". Filling it
    /// with its own result would add the mark twice.
    /// </summary>
    public static readonly Phrase DrillChanged = new("{0}（已改）", "{0} (changed)", ja: "{0}（変更）", ko: "{0} (변경)", es: "{0} (cambiado)", fr: "{0} (modifié)", de: "{0} (geändert)", pt: "{0} (alterado)");
    /// <summary>
    /// Zero is an ordinary value here: Format(0) reads "Fixed 0", which is not the same as
    /// DrillNoFixed.
    /// </summary>
    public static readonly Phrase DrillFixed = new("固定数 {0}", "Fixed {0}", ja: "固定 {0}", ko: "고정 {0}", es: "Fijo {0}", fr: "Fixe {0}", de: "Fest {0}", pt: "Fixo {0}");
    /// <summary>
    /// A separate row, since Fixed with an empty value would leave a dangling word; the caller
    /// picks between the two.
    /// </summary>
    public static readonly Phrase DrillNoFixed = new("无固定数", "No fixed number", ja: "固定なし", ko: "고정 없음", es: "Sin fijo", fr: "Sans fixe", de: "Ohne feste Zahl", pt: "Sem fixo");
    public static readonly Phrase DrillNegatives = new("可为负数", "Negatives allowed", ja: "負の数あり", ko: "음수 허용", es: "Con negativos", fr: "Négatifs permis", de: "Mit Negativen", pt: "Com negativos");
    /// <summary>
    /// The opposite of DrillNegatives. Both states are spelled out, so the label alone tells which
    /// one holds, without On or Off beside it.
    /// </summary>
    public static readonly Phrase DrillNoNegatives = new("不出负数", "No negatives", ja: "負の数なし", ko: "음수 없음", es: "Sin negativos", fr: "Sans négatifs", de: "Ohne Negative", pt: "Sem negativos");
    /// <summary>
    /// Spacing before the unit depends on the language (Korean has none), which is why even a
    /// number with its unit is a row.
    /// </summary>
    public static readonly Phrase DrillSeconds = new("{0} 秒", "{0} s", ja: "{0} 秒", ko: "{0}초", es: "{0} s", fr: "{0} s", de: "{0} s", pt: "{0} s");
    /// <summary>
    /// The size of a drill; what remains during one is DrillLeft. The same number reads "20
    /// problems" here and "20 left" there.
    /// </summary>
    public static readonly Phrase DrillProblems = new("{0} 题", "{0} problems", ja: "{0} 問", ko: "{0}문제", es: "{0} problemas", fr: "{0} calculs", de: "{0} Aufgaben", pt: "{0} contas");
    /// <summary>
    /// {0} is the name saved under. Korean writes the particle as (으)로 because its form depends on
    /// the last sound of a name that isn't known here.
    /// </summary>
    public static readonly Phrase DrillSaved = new("已保存为 {0}", "Saved as {0}", ja: "{0} に保存", ko: "{0}(으)로 저장", es: "Guardado: {0}", fr: "Enregistré : {0}", de: "Gespeichert: {0}", pt: "Salvo: {0}");
    /// <summary>
    /// A numbered default name, itself usable as the value of another row: DrillSaved filled with
    /// "My drill 2" reads "Saved as My drill 2".
    /// </summary>
    public static readonly Phrase DrillMine = new("我的练习 {0}", "My drill {0}", ja: "マイドリル {0}", ko: "내 드릴 {0}", es: "Mi ejercicio {0}", fr: "Mon exercice {0}", de: "Meine Übung {0}", pt: "Meu treino {0}");
    public static readonly Phrase DrillSave = new("保存", "Save", ja: "保存", ko: "저장", es: "Guardar", fr: "Garder", de: "Sichern", pt: "Salvar");
    /// <summary>
    /// A label for a rate, shortened to "/min" in several columns; the value is not part of it.
    /// </summary>
    public static readonly Phrase PerMinute = new("每分钟答对", "Right a minute", ja: "毎分の正解", ko: "분당 정답", es: "Aciertos/min", fr: "Justes/min", de: "Richtig/Min.", pt: "Acertos/min");
    public static readonly Phrase DrillBest = new("最佳 {0}", "Best {0}", ja: "ベスト {0}", ko: "최고 {0}", es: "Mejor {0}", fr: "Record {0}", de: "Bestwert {0}", pt: "Melhor {0}");
    /// <summary>
    /// Replaces DrillBest when the record has just been beaten; with 32 the two read "New best 32!"
    /// and "Best 32".
    /// </summary>
    public static readonly Phrase DrillNewBest = new("新纪录 {0}！", "New best {0}!", ja: "新記録 {0}！", ko: "새 기록 {0}!", es: "¡Nuevo récord {0}!", fr: "Nouveau record {0} !", de: "Neuer Bestwert {0}!", pt: "Novo recorde {0}!");
    /// <summary>
    /// Right answers first, wrong ones second, in every column. Both are plain numbers, so swapped
    /// arguments would go unnoticed: Format(18, 2) gives "18 right · 2 wrong".
    /// </summary>
    public static readonly Phrase DrillCounts = new("对 {0} · 错 {1}", "{0} right · {1} wrong", ja: "正解 {0} · 誤り {1}", ko: "정답 {0} · 오답 {1}", es: "{0} bien · {1} mal", fr: "{0} justes · {1} faux", de: "{0} richtig · {1} falsch", pt: "{0} certas · {1} erradas");
    public static readonly Phrase DrillNameHint = new("输入名称即可保存", "Type a name to save it", ja: "名前を入力して保存", ko: "이름을 입력해 저장", es: "Escribe un nombre", fr: "Tapez un nom", de: "Namen eintippen", pt: "Digite um nome");
    /// <summary>
    /// The underscore after {0} is literal and marks the end of what has been typed. An empty name
    /// still shows it, as "Name: _".
    /// </summary>
    public static readonly Phrase DrillNameField = new("名称：{0}_", "Name: {0}_", ja: "名前：{0}_", ko: "이름: {0}_", es: "Nombre: {0}_", fr: "Nom : {0}_", de: "Name: {0}_", pt: "Nome: {0}_");
    /// <summary>
    /// {0} is the rate and {1} the drill's name. Chinese, Japanese and Korean put the name first,
    /// so the numbers of the places and not their position decide: Format(32, "Mix") fills both
    /// orders correctly.
    /// </summary>
    public static readonly Phrase ShareDrill = new("我在《Numbra》的“{1}”里每分钟答对 {0} 题。你能答对几题？", "I got {0} right a minute in the Numbra drill \"{1}\". How many can you?", ja: "Numbra のドリル「{1}」で毎分 {0} 問正解。あなたは？", ko: "Numbra 드릴 \"{1}\"에서 분당 {0}문제 정답. 당신은?", es: "{0} aciertos por minuto en el ejercicio \"{1}\" de Numbra. ¿Y tú?", fr: "{0} justes par minute à l'exercice « {1} » de Numbra. Et vous ?", de: "{0} richtig pro Minute in der Numbra-Übung „{1}“. Und du?", pt: "{0} acertos por minuto no treino \"{1}\" do Numbra. E você?");
    public static readonly Phrase DrillLeft = new("还剩 {0} 题", "{0} left", ja: "残り {0} 問", ko: "{0}문제 남음", es: "quedan {0}", fr: "encore {0}", de: "noch {0}", pt: "faltam {0}");
    /// <summary>
    /// The 120 is part of the name in every column, so a sprint of another length needs this row
    /// changed along with its timing.
    /// </summary>
    public static readonly Phrase DrillSprint = new("冲刺 120 秒", "Sprint 120 s", ja: "スプリント 120 秒", ko: "스프린트 120초", es: "Sprint 120 s", fr: "Sprint 120 s", de: "Sprint 120 s", pt: "Sprint 120 s");
    public static readonly Phrase DrillTimesTables = new("乘法表", "Times tables", ja: "九九", ko: "구구단", es: "Tablas ×", fr: "Tables ×", de: "Einmaleins", pt: "Tabuada");
    public static readonly Phrase DrillTwoDigitSums = new("两位数加法", "Two-digit sums", ja: "2けたの足し算", ko: "두 자리 덧셈", es: "Sumas de 2 cifras", fr: "Sommes à 2 chiffres", de: "Zweistellig plus", pt: "Somas de 2 dígitos");

    // Accessibility
    public static readonly Phrase ReducedMotion = new("减少动效", "Reduced motion", ja: "動きを減らす", ko: "동작 줄이기", es: "Menos movimiento", fr: "Moins d'animations", de: "Weniger Bewegung", pt: "Menos movimento");
    public static readonly Phrase TextSize = new("文字大小", "Text size", ja: "文字サイズ", ko: "글자 크기", es: "Tamaño del texto", fr: "Taille du texte", de: "Textgröße", pt: "Tamanho do texto");
    /// <summary>
    /// The sign is plain text and does not multiply by 100: 125 gives "125%", while 1.25 would give
    /// "1.25%". Spanish, French and German put a space before it.
    /// </summary>
    public static readonly Phrase Percent = new("{0}%", "{0}%", ja: "{0}%", ko: "{0}%", es: "{0} %", fr: "{0} %", de: "{0} %", pt: "{0}%");
    public static readonly Phrase HeatRight = new("全对", "always right", ja: "いつも正解", ko: "항상 정답", es: "siempre bien", fr: "toujours juste", de: "immer richtig", pt: "sempre certo");
    /// <summary>
    /// Together with HeatRight it names the two ends of a scale, so a change to one should keep the
    /// contrast with the other.
    /// </summary>
    public static readonly Phrase HeatWrong = new("常错", "often wrong", ja: "よく間違える", ko: "자주 틀림", es: "a menudo mal", fr: "souvent faux", de: "oft falsch", pt: "muitas vezes errado");
    /// <summary>
    /// Explains two things at once, the shading and how division is laid out: 56 ÷ 7 = 8 stands in
    /// row 7, column 8. The row is the divisor and not the number being divided.
    /// </summary>
    public static readonly Phrase HeatSlowAndDivision = new("越暗越慢；除法按除数（行）和商（列）",
        "darker: slower; division by divisor (row) and quotient (column)",
        ja: "濃いほど遅い；割り算は除数（行）と商（列）", ko: "어두울수록 느림; 나눗셈은 제수(행)와 몫(열)",
        es: "más oscuro: más lento; división por divisor (fila) y cociente (columna)",
        fr: "plus sombre : plus lent ; division par diviseur (ligne) et quotient (colonne)",
        de: "dunkler: langsamer; Division nach Divisor (Zeile) und Quotient (Spalte)",
        pt: "mais escuro: mais lento; divisão por divisor (linha) e quociente (coluna)");

    /// <summary>Signs drawn between the table's texts: the sums, the lists that join them, a range's dash.</summary>
    public const string Signs = "+−×÷→·–";

    /// <summary>Every row of the table.</summary>
    public static IReadOnlyList<Phrase> All => _all ??= typeof(Phrases)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(Phrase))
        .Select(f => (Phrase)f.GetValue(null)!)
        .ToArray();

    /// <summary>
    /// Stays null until All is first read, then holds the rows for good. No row's initialiser may
    /// read All: rows declared further down would still be null and would be kept that way.
    /// </summary>
    private static Phrase[]? _all;

    /// <summary>Every row in one language, the languages' own names and the signs, for the fonts to prepare.</summary>
    public static IEnumerable<string> Glyphs(int language)
    {
        // Rows come out unfilled, braces included, so characters that only enter through {0} are
        // not covered here. As an iterator this runs when it is enumerated, so a column outside 0
        // to 7 throws then and not at the call.
        foreach (var p in All) yield return p[language];
        // Names of the other languages are included because a list of languages shows them in
        // scripts the chosen column may not contain.
        foreach (var name in Languages.Names) yield return name;
        // These are drawn between texts and need not occur in any row of the chosen column, so
        // they are added by hand; a new sign has to be put into the constant.
        yield return Signs;
    }
}
